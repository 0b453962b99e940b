/*
 * Checks the ghost truck by recording a run on level 8 and then opening a second engine on the
 * same data directory, where the game finds the record and replay just left. Open builds that
 * engine with the chosen ghost preference and the built-in driver, and the tests run its frames
 * themselves.
 */
using CargoHaul.Engine.Physics;
using CargoHaul.Engine.Storage;
using CargoHaul.Game.Gameplay;
using CargoHaul.Game.Records;
using CargoHaul.Game.Replays;
using CargoHaul.Game.State;
using CargoHaul.Kits.Vehicles;

namespace CargoHaul.Game.Tests.Replays;

/// <summary>With a record on the level, the best run drives beside the player as a ghost that touches nothing.</summary>
public sealed class GhostTests
{
    private static (GameEngine Engine, RunTracker Tracker) Open(string dataDir, int ghost)
    {
        var prefs = new PreferencesStore();
        // Set before the engine and the level are built, so the choice is already in place when
        // the game is configured.
        prefs.Set(GhostPreferences.Ghost, ghost);
        var engine = new GameEngine(settings: new SettingsStore(), preferences: prefs);
        var tracker = GameBootstrap.Configure(engine, new GameOptions { Level = 8, Autopilot = true, Headless = true, DataDirectory = dataDir });
        return (engine, tracker);
    }

    [Theory]
    [InlineData(GhostPreferences.BestRun)]
    [InlineData(GhostPreferences.Autopilot)]
    public void The_recorded_run_drives_as_a_see_through_ghost_without_colliders_along_the_same_road(int choice)
    {
        // Played without a frame limit, because the level has to be completed for a best replay to
        // exist.
        using var first = RecordedRun.Play(8);
        Assert.Equal("complete", first.Outcome);
        Assert.NotNull(RecordBook.Current!.For(8).BestReplay);

        var (engine, _) = Open(first.DataDir, choice);
        for (int i = 0; i < 40 * 60; i++) engine.RunFrame(1f / 60f);

        var ghost = engine.FindObjectOfType<GhostTruck>()!;
        Assert.NotNull(ghost.Track);
        var root = ghost.Root!;
        // Inactive children are searched too, so a collider that is merely switched off also fails
        // the test.
        Assert.Empty(root.GetComponentsInChildren<Collider>(includeInactive: true));
        Assert.Empty(root.GetComponentsInChildren<Rigidbody>(includeInactive: true));
        var renderers = root.GetComponentsInChildren<MeshRenderer>();
        Assert.NotEmpty(renderers);
        Assert.All(renderers, r => Assert.Equal(GhostTruck.Opacity, r.SharedMaterial!.Color.A));
        // The same driver on the same level: the ghost runs where the truck runs.
        var truck = TruckController.Current!;
        Assert.True(Vector3.Distance(truck.Transform.Position, root.Transform.Position) < 1.5f,
            $"truck at {truck.Transform.Position}, ghost at {root.Transform.Position}");
        // This second run records into the first run's directory as well, so it is stopped before
        // the using statement deletes that directory.
        RunRecording.Current?.Stop();
    }

    [Fact]
    public void With_the_ghost_off_nothing_is_added_to_the_level()
    {
        using var first = RecordedRun.Play(8, maxFrames: 120);
        var (engine, _) = Open(first.DataDir, GhostPreferences.Off);
        for (int i = 0; i < 120; i++) engine.RunFrame(1f / 60f);
        // The GhostTruck component is in the level even with the ghost off; only its Root stays
        // null.
        Assert.Null(engine.FindObjectOfType<GhostTruck>()!.Root);
        Assert.Null(engine.Find("Ghost"));
        RunRecording.Current?.Stop();
    }
}
