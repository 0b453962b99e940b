namespace CargoHaul.Game.Ads;

/// <summary>The consent manager's settings of a deployment: the "consent" object of deployment.json.</summary>
public sealed record ConsentDeploymentSettings
{
    /// <summary>Debug mode: the consent request forces the European Economic Area on the test device below.</summary>
    public bool Debug { get; init; }

    /// <summary>Hashed id (32 hexadecimal digits) of the test device the debug settings name.</summary>
    public string TestDeviceHashedId { get; init; } = "3F9A2C7E51B04D68A1E2F3C4B5D6E7F8";
}
