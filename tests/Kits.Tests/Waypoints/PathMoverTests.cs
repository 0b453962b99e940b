/*
 * Drives a PathMover through a headless engine at fixed 1/60 s frames and compares where it is,
 * which way it faces and whether it has finished or paused with distances worked out by hand.
 * Build makes an engine with one mover, Run advances it, and Near compares vectors within a
 * tolerance. The expected places are speed × time measured along the path, so speed, points and
 * seconds in a test have to be changed together.
 */
using System.Numerics;
using CargoHaul.Engine;
using CargoHaul.Engine.Core;
using CargoHaul.Kits.Waypoints;

namespace CargoHaul.Kits.Tests.Waypoints;

public sealed class PathMoverTests
{
    /// <summary>
    /// Points, speed and end mode are set after the component is added but before the first frame.
    /// The high turn rate lets the mover finish turning long before a test looks at its heading.
    /// </summary>
    private static (GameEngine Engine, PathMover Mover) Build(PathEnd end, float speed, params Vector3[] points)
    {
        var engine = new GameEngine { CatchBehaviourExceptions = false };
        var go = new GameObject(engine, "Vehicle");
        var mover = go.AddComponent<PathMover>();
        mover.Points = points.ToList();
        mover.Speed = speed;
        mover.End = end;
        mover.TurnRate = 720f;
        return (engine, mover);
    }

    private static void Run(GameEngine engine, float seconds)
    {
        // Rounding matters: a product just under a whole number would otherwise lose a frame, and
        // at 10 m/s one frame is 0.17 m, more than Near allows.
        for (int i = 0; i < (int)MathF.Round(seconds * 60f); i++) engine.RunFrame(1f / 60f);
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 0.05f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, was {actual}");

    /// <summary>
    /// Distance covered at 10 m/s on the 20 m path: 30 m is past the end for Stop, 10 m into the
    /// diagonal for Loop and 10 m back for PingPong. Loop at 39 m is 4.86 m into its second round;
    /// PingPong at 45 m has returned to the start and gone out 5 m again.
    /// </summary>
    public static TheoryData<PathEnd, float, Vector3, bool> Ends => new()
    {
        // An L of 10 m + 10 m at 10 m/s; the loop closes with a 14.14 m diagonal back to the start.
        { PathEnd.Stop, 3f, new Vector3(10, 0, 10), true },
        { PathEnd.Loop, 3f, new Vector3(10 - 7.071f, 0, 10 - 7.071f), false },
        { PathEnd.Loop, 3.9f, new Vector3(39f - 34.142f, 0, 0), false },
        { PathEnd.PingPong, 3f, new Vector3(10, 0, 0), false },
        { PathEnd.PingPong, 4.5f, new Vector3(5, 0, 0), false },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void It_follows_the_points_at_its_speed_and_then_stops_loops_or_comes_back(PathEnd end, float seconds, Vector3 expected, bool finished)
    {
        var (engine, mover) = Build(end, 10f, Vector3.Zero, new Vector3(10, 0, 0), new Vector3(10, 0, 10));
        Run(engine, seconds);
        Near(expected, mover.Transform.Position);
        Assert.Equal(finished, mover.Finished);
    }

    [Fact]
    public void It_turns_to_face_the_way_it_drives_pitch_included()
    {
        var (engine, mover) = Build(PathEnd.Stop, 5f, Vector3.Zero, new Vector3(0, 0, 20), new Vector3(20, 10, 20));
        Run(engine, 1f);
        Near(Vector3.UnitZ, mover.Transform.Forward, 0.01f);
        // By now 5.5 s × 5 m/s = 27.5 m are covered, 7.5 m into the climbing second leg, so the
        // turn at the corner is over.
        Run(engine, 4.5f);
        Near(Vector3.Normalize(new Vector3(20, 10, 0)), mover.Transform.Forward, 0.01f);
        Assert.True(MathF.Abs(Vector3.Dot(mover.Transform.Right, Vector3.UnitY)) < 0.01f, "the mover rolled");
    }

    [Fact]
    public void A_pause_without_delay_holds_until_resumed_and_one_with_a_delay_ends_by_itself()
    {
        var (engine, mover) = Build(PathEnd.Loop, 4f, Vector3.Zero, new Vector3(100, 0, 0), new Vector3(100, 0, 100));
        Run(engine, 1f);
        var held = mover.Transform.Position;
        mover.Pause(0f);
        Run(engine, 3f);
        Assert.True(mover.IsPaused);
        // Compared exactly, since a paused mover must not creep at all.
        Assert.Equal(held, mover.Transform.Position);
        mover.Resume();
        Run(engine, 1f);
        Near(held + new Vector3(4, 0, 0), mover.Transform.Position);

        mover.Pause(0.5f);
        var at = mover.Transform.Position;
        // Half a second of pause leaves one second of driving, 4 m. The wider tolerance allows for
        // the pause ending a frame early or late, which is 0.07 m.
        Run(engine, 1.5f);
        Assert.False(mover.IsPaused);
        Near(at + new Vector3(4, 0, 0), mover.Transform.Position, 0.1f);
    }

    [Fact]
    public void The_presence_test_finds_only_objects_with_a_mover()
    {
        var (engine, mover) = Build(PathEnd.Loop, 1f, Vector3.Zero, Vector3.UnitX);
        Assert.True(PathMover.IsOn(mover.GameObject));
        Assert.False(PathMover.IsOn(new GameObject(engine, "Bystander")));
    }
}
