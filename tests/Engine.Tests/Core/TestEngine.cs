using CargoHaul.Engine.Core;

namespace CargoHaul.Engine.Tests.Core;

/// <summary>Engines for tests: faults in behaviours surface as exceptions instead of log lines.</summary>
public static class TestEngine
{
    public const float Frame = 1f / 60f;

    public static GameEngine New() => new() { CatchBehaviourExceptions = false };

    public static void Frames(this GameEngine engine, int count, float dt = Frame)
    {
        for (int i = 0; i < count; i++) engine.RunFrame(dt);
    }

    /// <summary>A root object with a probe named after it.</summary>
    public static Probe Spawn(this GameEngine engine, string name, GameObject? parent = null)
    {
        var go = new GameObject(engine, name, parent);
        return go.AddComponent<Probe>();
    }
}
