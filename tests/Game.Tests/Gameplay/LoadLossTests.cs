using CargoHaul.Game.Tests.Autopilot;
using CargoHaul.Kits.Vehicles;

namespace CargoHaul.Game.Tests.Gameplay;

/// <summary>
/// Losing the load more than once on a real level: the built-in driver plays, the test throws the load off the
/// truck a number of times, and the level must still be won with one truck on the road at every moment.
/// </summary>
public sealed class LoadLossTests
{
    private static readonly Collider FailureGround = MakeGround();

    private static Collider MakeGround()
    {
        var ground = new GameObject(new GameEngine(), "Ground") { Tag = "failed" };
        return ground.AddComponent<BoxCollider>();
    }

    /// <summary>Every piece of the truck's load touches the ground off the road, as when the whole load slides off.</summary>
    private static int KnockLoadOff(GameObject truck)
    {
        int pieces = 0;
        foreach (var cargo in truck.GetComponentsInChildren<CargoScript>())
        {
            ((Behaviour)cargo).OnCollisionEnter(new Collision(FailureGround, Array.Empty<ContactPoint>(), Vector3.Zero));
            pieces++;
        }
        return pieces;
    }

    private static bool Carrying(GameObject truck) => truck.GetChild(0).Children.Any(c => c.ActiveSelf);

    [Theory]
    [InlineData(2, 3)]
    [InlineData(2, 2)]
    public void The_load_lost_again_and_again_leaves_one_truck_and_the_level_can_still_be_won(int level, int losses)
    {
        var run = new LevelRun(level);
        var e = run.Engine;
        int knocked = 0, failedPanels = 0, trucksLost = 0;
        GameObject? driven = null;
        var reasons = new List<string>();
        bool failedShown = false;
        float drivenSinceRelease = 0f;
        long limit = 700 * 60L;
        while (run.Frames < limit && run.Tracker.Outcome is "none" or "failed")
        {
            e.RunFrame(1f / 60f);
            run.Frames++;
            var gm = GameManager.instance!;
            var trucks = e.FindAllWithTag("Player");
            Assert.True(trucks.Count <= 1, $"{trucks.Count} trucks on the road at frame {run.Frames}");
            if (gm.GamePlayPanel.ActiveSelf && !gm.loadingPanel.ActiveSelf && gm.isGamePlay)
                Assert.True(trucks.Count == 1, $"no truck to drive at frame {run.Frames}");

            // A truck removed by a hazard is one lost truck, whether the test or the road threw its load off.
            if (driven is { IsDestroyed: true }) trucksLost++;
            driven = TruckController.Current?.GameObject is { IsDestroyed: false } now ? now : null;
            bool failed = gm.levelFailedPanel.ActiveSelf;
            if (failed && !failedShown) { failedPanels++; reasons.Add(gm.FailReason + " @" + run.Frames); }
            failedShown = failed;

            // Knock the load off once the loaded truck has been released and driven a few seconds.
            var truck = TruckController.Current;
            if (knocked < losses && truck != null && !truck.IsDestroyed && Carrying(truck.GameObject)
                && truck.Body is { IsKinematic: false } && gm.GamePlayPanel.ActiveSelf && MathF.Abs(truck.ForwardSpeed) > 3f)
            {
                drivenSinceRelease += 1f / 60f;
                if (drivenSinceRelease > 3f)
                {
                    Assert.True(KnockLoadOff(truck.GameObject) > 1);
                    knocked++;
                    drivenSinceRelease = 0f;
                }
            }
        }
        Assert.Equal(losses, knocked);
        Assert.Equal("complete", run.Tracker.Outcome);
        // One failed panel per lost truck, not one per cargo piece.
        Assert.True(trucksLost == failedPanels && failedPanels >= losses, $"{trucksLost} trucks lost: " + string.Join("; ", reasons));
        Assert.Single(e.FindAllWithTag("Player"));
        // One level finished from a fresh install: the start cash and the reward.
        Assert.Equal(600, e.Settings.GetInt("TotalCash"));
    }
}
