using CargoHaul.Game.Autopilot;
using CargoHaul.Game.Gameplay;
using CargoHaul.Game.Scenes;
using CargoHaul.Kits.Vehicles;

namespace CargoHaul.Game.Tests.Autopilot;

/// <summary>
/// Level 1 is won by a newcomer at the keyboard: slow to react, slow on the straights, braver than wise in the
/// bends, running wide off the road into both bends, and still with time to spare.
/// </summary>
public sealed class NewcomerFirstLevelTests
{
    private const float Dt = 1f / 60f;

    // Where the newcomer misses a turn: into the first bend, and into the bend after the bridge.
    private static readonly float[] RunsWideAt = [200f, 560f];

    // How far past the road's edge the truck gets before the newcomer takes the keys again, metres.
    private const float WideBy = 6f;

    [Fact]
    public void A_sloppy_keyboard_driver_who_runs_wide_twice_still_wins_level_1_with_time_to_spare()
    {
        var engine = new GameEngine();
        var tracker = GameBootstrap.Configure(engine, new GameOptions { Level = 1, Autopilot = true, Driver = AutopilotDriver.Human });
        var driver = tracker.GetComponent<CargoHaul.Game.Autopilot.Autopilot>()!;
        // Against a careful player: more than twice as slow to react, half as fast again in the bends, and no faster
        // than 25 km/h on the straights.
        driver.Human = new HumanDriver(reactionSeconds: 0.6f, lateralLimit: 1.75f * HumanDriver.LateralLimit, topSpeed: 25f / 3.6f);
        var path = GameContent.Current.Path(1);
        float half = path.RoadWidth * 0.5f;

        int next = 0, current = -1;
        var widest = new float[RunsWideAt.Length];
        for (int f = 0; f < 300 * 60 && tracker.Outcome == "none"; f++)
        {
            if (TruckController.Current is { Body.IsKinematic: false } truck)
            {
                var p = truck.Transform.Position;
                float along = path.Project(new Vector2(p.X, p.Z), out _, out float gap);
                if (next < RunsWideAt.Length && driver.Enabled && along > RunsWideAt[next]) { driver.Enabled = false; current = next; }
                if (!driver.Enabled)
                {
                    // Hands off the steering keys, foot on the gas, straight on out of the bend.
                    truck.SetExternalKeys(DriveKeys.Throttle);
                    if (gap - half > WideBy) { driver.Enabled = true; next++; }
                }
                if (current >= 0) widest[current] = MathF.Max(widest[current], gap - half);
            }
            engine.RunFrame(Dt);
        }

        Assert.Equal("complete", tracker.Outcome);
        Assert.All(widest, w => Assert.True(w > WideBy, $"ran only {w:0.0} m wide"));
        // The driver needs about 145 s of the 200 s; a margin remains for a slower newcomer or a third mistake.
        Assert.True(tracker.TimeLeft > 30f, $"only {tracker.TimeLeft:0.0} s left of {TimerScript.LimitFor(1)} s");
    }
}
