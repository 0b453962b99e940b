using CargoHaul.Game.Autopilot;
using CargoHaul.Game.Gameplay;
using CargoHaul.Game.Scenes;
using CargoHaul.Kits.Vehicles;

namespace CargoHaul.Game.Tests.Autopilot;

/// <summary>
/// The first levels are won by a newcomer at the keyboard: slow to react, slow on the straights, braver than wise in
/// the bends, running wide off the road into the two sharpest bends, and still with time to spare.
/// </summary>
public sealed class NewcomerEarlyLevelsTests
{
    private const float Dt = 1f / 60f;

    // How far past the road's edge the truck gets before the newcomer takes the keys again, metres.
    private const float WideBy = 6f;

    // Time left that a newcomer should still have: room for a slower one, or a third mistake, seconds.
    private const float Margin = 30f;

    // Where the newcomer misses a turn, metres along the route: into each level's two sharpest bends away from the
    // stands (level 1: the first bend and the one after the bridge).
    [Theory]
    [InlineData(1, 200f, 560f)]
    [InlineData(2, 172f, 564f)]
    [InlineData(3, 136f, 784f)]
    [InlineData(4, 384f, 676f)]
    [InlineData(5, 144f, 820f)]
    public void A_sloppy_keyboard_driver_who_runs_wide_twice_still_wins_with_time_to_spare(int level, float firstBend, float secondBend)
    {
        float[] runsWideAt = [firstBend, secondBend];
        var engine = new GameEngine();
        var tracker = GameBootstrap.Configure(engine, new GameOptions { Level = level, Autopilot = true, Driver = AutopilotDriver.Human });
        var driver = tracker.GetComponent<CargoHaul.Game.Autopilot.Autopilot>()!;
        // Against a careful player: more than twice as slow to react, half as fast again in the bends, and no faster
        // than 25 km/h on the straights.
        driver.Human = new HumanDriver(reactionSeconds: 0.6f, lateralLimit: 1.75f * HumanDriver.LateralLimit, topSpeed: 25f / 3.6f);
        var path = GameContent.Current.Path(level);
        float half = path.RoadWidth * 0.5f;
        int limit = TimerScript.LimitFor(level)!.Value;

        int next = 0, current = -1;
        var widest = new float[runsWideAt.Length];
        for (int f = 0; f < (limit + 60) * 60 && tracker.Outcome == "none"; f++)
        {
            if (TruckController.Current is { Body.IsKinematic: false } truck)
            {
                var p = truck.Transform.Position;
                float along = path.Project(new Vector2(p.X, p.Z), out _, out float gap);
                if (next < runsWideAt.Length && driver.Enabled && along > runsWideAt[next]) { driver.Enabled = false; current = next; }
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

        Assert.True(tracker.Outcome == "complete", $"level {level}: {tracker.Outcome} ({GameManager.instance?.FailReason})");
        Assert.All(widest, w => Assert.True(w > WideBy, $"level {level}: ran only {w:0.0} m wide"));
        Assert.True(tracker.TimeLeft > Margin, $"level {level}: only {tracker.TimeLeft:0.0} s left of {limit} s");
    }
}
