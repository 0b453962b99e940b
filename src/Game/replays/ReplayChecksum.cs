using CargoHaul.Engine.Replay;
using CargoHaul.Kits.Vehicles;

namespace CargoHaul.Game.Replays;

/// <summary>The state a replay must reach bit for bit: the truck's pose and velocities, its load, and every moving body.</summary>
public static class ReplayChecksum
{
    public static ulong Compute(GameEngine engine)
    {
        var hash = new StateHash();
        var truck = TruckController.Current;
        if (truck != null && !truck.GameObject.IsDestroyed)
        {
            var t = truck.Transform;
            hash.Add(t.Position);
            hash.Add(t.Rotation);
            if (truck.Body is { IsDestroyed: false } body && !body.IsKinematic)
            {
                hash.Add(body.Velocity);
                hash.Add(body.AngularVelocity);
            }
            // The load rides in the truck's first child while carried.
            if (CargoHaul.Game.Levels.LevelCargo.Holder(truck.GameObject) is { } holder)
            {
                for (int i = 0; i < holder.ChildCount; i++)
                {
                    var piece = holder.GetChild(i);
                    hash.Add(piece.ActiveSelf ? 1u : 0u);
                    hash.Add(piece.Transform.Position);
                }
            }
        }
        engine.Physics.HashMovingBodies(ref hash);
        return hash.Value;
    }
}
