using CargoHaul.Engine.Core;

namespace CargoHaul.Engine.Tests.Scenes;

/// <summary>A controller that publishes itself in a class-wide member when created, as the game's controllers do.
/// Only one test uses it, so the shared member does not cross tests.</summary>
public sealed class SceneBoss : Behaviour
{
    public static SceneBoss? instance;

    public int CurrentLevel;
    public string Mode = "";

    protected internal override void Awake() => instance = this;
}
