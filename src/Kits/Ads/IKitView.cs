namespace CargoHaul.Kits.Ads;

/// <summary>A kit's on-screen part that follows state changed from other threads, once per frame on the main thread.</summary>
internal interface IKitView
{
    void Sync();
}
