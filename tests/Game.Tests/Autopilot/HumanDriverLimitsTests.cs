/*
 * Checks the human-like autopilot on level 1, stepping the engine at 1/60 s. One test watches its
 * key state and the truck's resulting input frame by frame, to show that it gets no sharper
 * control than a keyboard gives. The other moves the truck beyond the loading stand and waits for
 * the driver to bring it back and be loaded.
 */
using CargoHaul.Game.Autopilot;
using CargoHaul.Game.Levels;
using CargoHaul.Game.Scenes;
using CargoHaul.Kits.Vehicles;

namespace CargoHaul.Game.Tests.Autopilot;

/// <summary>The human-like driver plays by a person's limits: on/off keys, eased by the truck, one change at a time.</summary>
public sealed class HumanDriverLimitsTests
{
    [Fact]
    public void It_presses_one_key_at_a_time_no_faster_than_every_100_ms_and_drives_only_through_the_keys_easing()
    {
        var engine = new GameEngine();
        var tracker = GameBootstrap.Configure(engine, new GameOptions { Level = 1, Autopilot = true, Driver = AutopilotDriver.Human });
        var driver = tracker.GetComponent<CargoHaul.Game.Autopilot.Autopilot>()!;
        Assert.Equal(AutopilotDriver.Human, driver.Driver);

        var lastKeys = DriveKeys.None;
        // Starting at -100 lets the first key change pass the spacing check, whatever frame it
        // falls on.
        int lastChange = -100, changes = 0;
        float lastThrottle = 0f;
        for (int f = 0; f < 60 * 70; f++)
        {
            engine.RunFrame(1f / 60f);
            var keys = driver.Human.Keys;
            if (keys != lastKeys)
            {
                // XOR leaves one bit set for each key that differs. Adding or releasing one key
                // gives 1; swapping one key for another within a frame gives 2 and fails.
                int bits = System.Numerics.BitOperations.PopCount((uint)(keys ^ lastKeys));
                Assert.True(bits == 1, $"frame {f}: {lastKeys} -> {keys} changes {bits} keys at once");
                // Six frames at 60 a second are the 100 ms minimum.
                Assert.True(f - lastChange >= 6, $"frame {f}: a key change {f - lastChange} frames after the last");
                lastKeys = keys;
                lastChange = f;
                changes++;
            }
            if (TruckController.Current is { } truck)
            {
                float throttle = truck.CurrentInput.Throttle;
                // Only the rise is limited, to one frame's share of the full rise time plus a
                // rounding allowance; a sudden drop passes.
                Assert.True(throttle - lastThrottle <= 1f / 60f / KeyboardDriving.ThrottleRiseSeconds + 1e-3f,
                    $"frame {f}: throttle jumped from {lastThrottle:0.00} to {throttle:0.00}");
                // The steering that held keys can reach depends on speed, so the bound is taken
                // anew each frame, with 0.02 of slack.
                Assert.True(MathF.Abs(truck.CurrentInput.Steer) <= KeyboardDriving.HeldFactor(truck.ForwardSpeed) + 0.02f,
                    $"frame {f}: steer {truck.CurrentInput.Steer:0.00} beyond what held keys give at {truck.ForwardSpeed:0.0} m/s");
                lastThrottle = throttle;
            }
        }
        // A driver that did nothing would pass every check above, so it must also have worked the
        // keys and covered ground.
        Assert.True(changes > 20, $"only {changes} key changes in 70 s");
        Assert.True(tracker.DistanceMeters > 300, $"drove only {tracker.DistanceMeters:0} m in 70 s");
    }

    // A driver slow to react rolls past the loading bay and comes to rest with the cab out of it; the stand then tells
    // the player to back up, and a person does. Waiting there with the handbrake on would never load the truck.
    [Fact]
    public void A_truck_that_rolled_past_the_bay_backs_up_into_it_and_is_loaded()
    {
        var engine = new GameEngine();
        var tracker = GameBootstrap.Configure(engine, new GameOptions { Level = 1, Autopilot = true, Driver = AutopilotDriver.Human });
        var path = GameContent.Current.Path(1);
        var def = GameContent.Current.Level(1);
        for (int f = 0; f < 60; f++) engine.RunFrame(1f / 60f);

        var truck = TruckController.Current!;
        // The truck's height above the path at the start is reused at the new spot, so that it is
        // neither sunk into the road nor dropped onto it.
        float lift = truck.Transform.Position.Y - path.Evaluate(def.StartAt).Position.Y;
        // Six metres further along the route than the stand, as if the truck had rolled past.
        var (pos, rot) = GameContent.PoseAt(path, def.LoadingStand.At + 6f, lift);
        truck.Transform.SetPositionAndRotation(pos, rot);
        // Moving the truck does not stop it; clearing both velocities makes it begin at rest.
        truck.Body!.Velocity = Vector3.Zero;
        truck.Body.AngularVelocity = Vector3.Zero;

        bool loaded = false;
        for (int f = 0; f < 60 * 30 && !loaded; f++)
        {
            engine.RunFrame(1f / 60f);
            loaded = LevelCargo.IsCarrying(truck.GameObject);
        }
        Assert.True(engine.Log.Contains("TruckEnter"), "the truck never entered the bay");
        Assert.True(loaded, "the truck was never loaded");
        // Backing up and loading must not end the level, either as a failure or as a finish.
        Assert.Equal("none", tracker.Outcome);
    }
}
