using CargoHaul.Game.State;
using CargoHaul.Game.Menu;

namespace CargoHaul.Game.Gameplay;

// The game names this behaviour in lower case; the name is kept as given.
#pragma warning disable CS8981

/// <summary>Gives the driven truck's body the colour picked in the store, before its first frame.</summary>
public sealed class changematerial : Behaviour
{
    /// <summary>The truck body material to retexture (shared by every copy of the truck).</summary>
    public Material? bodymaterial;

    /// <summary>One body texture per store colour index.</summary>
    public List<Texture2D> bodytextures = new();

    protected override void Start()
    {
        if (bodymaterial == null) return;
        int colour = GameSession.Of(Engine).TruckColor;
        if (colour < 0 || colour >= bodytextures.Count)
        {
            Log.Error($"changematerial: colour {colour} has no body texture (there are {bodytextures.Count}); the body keeps its paint.");
            return;
        }
        bodymaterial.MainTexture = bodytextures[colour];
    }
}
