using System.Numerics;
using CargoHaul.Engine.Core;

namespace CargoHaul.Kits.Vehicles;

/// <summary>
/// Shows the wheels of the <see cref="TruckController"/> on the same object: each wheel's <see cref="TruckWheel.Visual"/>
/// sits at the wheel centre on its spring, turns with the steering and spins as the tyre rolls. Pictures only: the
/// physics never reads them.
/// </summary>
public sealed class TruckWheelVisuals : Behaviour
{
    private TruckController? _truck;

    protected override void Awake() => _truck = GetComponent<TruckController>();

    protected override void Update()
    {
        // Nobody sees the wheels; every frame places them afresh from the truck, so nothing is lost.
        if (Engine.Render.Unseen) return;
        var truck = _truck ??= GetComponent<TruckController>();
        if (truck == null || truck.IsDestroyed) return;
        var rotation = Transform.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        float steerAngle = truck.SteerAngle;
        bool stepped = truck.HasStepped;
        var wheels = truck.Wheels;
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            var visual = w.Visual;
            if (visual == null || visual.IsDestroyed) continue;
            // Until the first physics step the springs have not been measured: show them at full length.
            float spring = stepped ? w.SpringLength : w.SuspensionRestLength;
            var centre = Transform.TransformPoint(w.LocalPosition) - up * spring;
            var local = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (w.Steered ? steerAngle : 0f) * MathUtil.Deg2Rad)
                        * Quaternion.CreateFromAxisAngle(Vector3.UnitX, w.SpinAngle * MathUtil.Deg2Rad);
            // Right-hand wheels are modelled as left-hand ones, half a turn round.
            if (w.MirrorVisual) local *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            visual.Transform.Position = centre;
            visual.Transform.Rotation = rotation * local;
        }
    }
}
