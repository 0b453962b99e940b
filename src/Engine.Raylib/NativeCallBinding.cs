using System.Runtime.InteropServices;
using Rl = Raylib_cs;

namespace CargoHaul.Engine.Raylib;

/// <summary>
/// Binds, as the window opens, the window library's calls that the game first makes in the middle of a level:
/// freeing a picture or a mesh no longer drawn. The runtime binds a native call the first time it is made, and
/// binding makes a few small objects (the library's name and the like), which would be garbage of that frame.
/// </summary>
internal static class NativeCallBinding
{
    private static readonly string[] FirstCalledDuringPlay = ["UnloadTexture", "UnloadMesh"];

    public static void BindAhead()
    {
        foreach (var m in typeof(Rl.Raylib).GetMethods(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
        {
            if (Array.IndexOf(FirstCalledDuringPlay, m.Name) < 0) continue;
            // A call that cannot be bound now is bound when first made, as before.
            try { Marshal.Prelink(m); }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException or MarshalDirectiveException) { }
        }
    }
}
