using System.Numerics;
using CargoHaul.Engine.Core;

namespace CargoHaul.Engine.Physics;

/// <summary>The physics world of one engine (over Jitter2). Stepped by the engine once per fixed step.</summary>
public sealed partial class PhysicsWorld
{
    private readonly GameEngine _engine;

    internal PhysicsWorld(GameEngine engine) => _engine = engine;

    /// <summary>Acceleration of gravity, m/s².</summary>
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Advances the world by one fixed step and dispatches trigger and collision events.</summary>
    internal void Step(float dt) { }

    /// <summary>Casts a ray; skips triggers unless asked, and the colliders of <paramref name="ignore"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, Rigidbody? ignore = null, bool includeTriggers = false)
    {
        hit = default;
        return false;
    }
}
