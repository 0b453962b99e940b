/*
 * Lets the built-in driver play whole levels and tests the chase camera's position after each
 * frame, both during the drive and for six seconds after completion. The test method collects the
 * camera, terrain and tree crowns once they exist, then hands them to Check, which holds the
 * clearance rules.
 */
using CargoHaul.Game.Scenes;
using CargoHaul.Kits.Vehicles;

namespace CargoHaul.Game.Tests.Autopilot;

/// <summary>While a level is driven and after it ends, the chase camera is never under the ground or in a tree's crown.</summary>
public sealed class ChaseCameraClearanceTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(12)]
    [InlineData(17)]
    [InlineData(24)]
    public void The_camera_keeps_out_of_the_ground_and_the_trees(int level)
    {
        var run = new LevelRun(level);
        ChaseCamera? cam = null;
        Terrain? ground = null;
        List<Vector4>? crowns = null;
        int checkedFrames = 0;
        for (long f = 0; f < 700 * 60 && run.Tracker.Outcome == "none"; f++)
        {
            run.Engine.RunFrame(1f / 60f);
            // These objects appear only once the level has loaded, so each is looked up until
            // found and then kept; frames before that are skipped and not counted.
            cam ??= run.Engine.FindObjectOfType<ChaseCamera>();
            crowns ??= run.Engine.FindObjectOfType<LevelContent>()?.TreeCrowns;
            ground ??= run.Engine.FindObjectOfType<Terrain>();
            if (cam == null || cam.Target == null || ground == null || crowns == null) continue;
            Check(cam, ground, crowns, level);
            checkedFrames++;
        }
        Assert.Equal("complete", run.Tracker.Outcome);
        for (int i = 0; i < 6 * 60; i++)
        {
            run.Engine.RunFrame(1f / 60f);
            Check(cam!, ground!, crowns!, level);
        }
        // Guards against an empty pass: at least 30 s of driving, 1800 frames, must really have
        // been checked.
        Assert.True(checkedFrames > 60 * 30, "the camera was hardly checked");
    }

    private static void Check(ChaseCamera cam, Terrain ground, List<Vector4> crowns, int level)
    {
        var p = cam.Transform.Position;
        Assert.True(p.Y > ground.SampleHeight(p) + 0.5f, $"level {level}: camera at {p} is at or under the ground");
        for (int i = 0; i < crowns.Count; i++)
        {
            var c = crowns[i];
            // A crown is a sphere packed in four numbers: X, Y, Z the centre and W the radius.
            Assert.True(Vector3.Distance(p, new Vector3(c.X, c.Y, c.Z)) > c.W, $"level {level}: camera at {p} is inside a tree crown at {c}");
        }
    }
}
