using System.Numerics;
using CargoHaul.Engine.Core;

namespace CargoHaul.Bench;

/// <summary>A behaviour with a little work per frame: drifts and turns its object.</summary>
public sealed class Mover : Behaviour
{
    public Vector3 Velocity;
    public float TurnDegreesPerSecond;

    protected internal override void Update()
    {
        float dt = Time.DeltaTime;
        var t = Transform;
        t.LocalPosition += Velocity * dt;
        t.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, TurnDegreesPerSecond * dt * (MathF.PI / 180f));
    }
}
