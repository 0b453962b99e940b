/*
 * Records headless runs of the built-in driver, some with scripted keys on top, and plays them
 * back in a new engine to compare checksums. RecordedRun.Play leaves a file, ReplayPlayback.Load
 * turns it into ReplayData, and RecordedRun.Replay feeds the recorded frame deltas to the engine
 * and returns the player, whose Matched and Mismatch give the verdict. The last tests alter a
 * recording and expect playback to stop at a checksum, or the parser to refuse the data.
 */
using CargoHaul.Game.State;
using CargoHaul.Kits.Vehicles;
using System.Buffers.Binary;
using CargoHaul.Engine.Input;
using CargoHaul.Engine.Replay;
using CargoHaul.Game.Replays;

namespace CargoHaul.Game.Tests.Replays;

/// <summary>
/// A run is a function of its starting state and each frame's input: a recorded run, replayed, reaches the same
/// state bit for bit at every checksum, the same outcome and the same time left.
/// </summary>
public sealed class DeterminismTests
{
    // Steering jabs, a hard swerve at speed that may throw the load (the driver then respawns), and a pause
    // opened with the back key and closed with it again once the pause panel is up.
    private static void PlayerScript(long frame, ScriptedInput input)
    {
        // Called before each frame of 1/60 s, so frames 400 to 420 are a third of a second of
        // steering and 2400 to 2490 one and a half seconds. A held key stays down until its
        // Release, so each Hold needs a later partner.
        switch (frame)
        {
            case 400: input.Hold(KeyCode.LeftArrow); break;
            case 420: input.Release(KeyCode.LeftArrow); break;
            case 700: input.Hold(KeyCode.RightArrow); break;
            case 715: input.Release(KeyCode.RightArrow); break;
            case 900: input.Tap(KeyCode.Escape); break;
            // Frame 1240, about 5.7 s after the first tap. The pause has a wait before its panel
            // opens, and this tap must come after that wait to close the panel.
            case 900 + 5 * 60 + 40: input.Tap(KeyCode.Escape); break;
            case 2400: input.Hold(KeyCode.RightArrow); input.Hold(KeyCode.UpArrow); break;
            case 2490: input.Release(KeyCode.RightArrow); input.Release(KeyCode.UpArrow); break;
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    [InlineData(16)]
    public void A_recorded_run_with_player_input_replays_to_the_same_state_and_outcome(int level)
    {
        using var run = RecordedRun.Play(level, PlayerScript);
        var data = ReplayPlayback.Load(run.File);
        Assert.Equal(run.Frames, data.FrameCount);
        // Without checksums there would be nothing to disagree with, so their number is checked
        // first. The division drops the remainder: at an interval of 60, a run of 2430 frames
        // needs at least 40.
        Assert.True(data.Checksums.Count >= run.Frames / ReplayData.ChecksumInterval);

        var (player, tracker, _) = RecordedRun.Replay(data);
        // If playback fell short without reporting a mismatch, the message gives the number of
        // frames played instead.
        Assert.True(player.Matched, player.Mismatch ?? $"played {player.FramesPlayed} of {data.FrameCount} frames");
        Assert.Equal(run.Outcome, tracker.Outcome);
        Assert.Equal(run.TimeLeft, tracker.TimeLeft);
    }

    [Fact]
    public void A_run_driven_on_rebound_keys_replays_the_same_for_a_watcher_with_the_default_controls()
    {
        // The player steers on J and L; whoever watches the replay has the arrows. The recorded keys must still
        // turn the wheel the way they did.
        using var run = RecordedRun.Play(1, static (frame, input) =>
        {
            // L is held for 120 frames, two seconds of right steering under the rebound keys. A
            // watcher's default bindings do not give that result, so the replay has to bring its
            // own.
            if (frame == 1500) input.Hold(KeyCode.L);
            if (frame == 1620) input.Release(KeyCode.L);
        }, maxFrames: 40 * 60, preferences: static prefs =>
        {
            // RecordedRun.Play applies these before it configures the game, so the whole run is
            // driven with them. A value lists two bindings, and "none" leaves the second one
            // empty.
            prefs.Set(BindingPreferences.KeyOf(DriveAction.Left), "key:J,none");
            prefs.Set(BindingPreferences.KeyOf(DriveAction.Right), "key:L,none");
            prefs.Set(BindingPreferences.StickDeadZone, 0.3f);
        });
        var data = ReplayPlayback.Load(run.File);

        var (player, _, engine) = RecordedRun.Replay(data);
        Assert.True(player.Matched, player.Mismatch ?? $"played {player.FramesPlayed} of {data.FrameCount} frames");
        // The watcher's own file is left as it was.
        Assert.Equal("key:A,key:LeftArrow", engine.Preferences.Get(BindingPreferences.KeyOf(DriveAction.Left)));
    }

    [Fact]
    public void Switching_away_from_the_window_mid_drive_pauses_and_the_run_replays_the_same()
    {
        // Set inside the script and asserted after Play has returned, because the states they
        // record exist only in the middle of the run.
        bool heldDuringWait = false, pausedAfterWait = false;
        using var run = RecordedRun.Play(1, (frame, input) =>
        {
            if (frame == 1500) input.Unfocused = true;
            if (frame == 1530) input.Unfocused = false;
            // Half a second after focus came back the wait must still be pending: regaining the
            // window does not cancel the pause. The panel is checked at frame 1860, and Escape
            // closes it one frame later so that the truck drives on.
            if (frame == 1560) heldDuringWait = CargoHaul.Game.Gameplay.GameManager.instance!.PauseWaitPending;
            if (frame == 1500 + 6 * 60) pausedAfterWait = CargoHaul.Game.Gameplay.GameManager.instance!.isPause;
            if (frame == 1500 + 6 * 60 + 1) input.Tap(KeyCode.Escape);
        }, maxFrames: 60 * 60);
        Assert.True(heldDuringWait, "the truck was not held after the window lost the keyboard");
        Assert.True(pausedAfterWait, "no pause panel after the window lost the keyboard");
        var data = ReplayPlayback.Load(run.File);

        var (player, _, _) = RecordedRun.Replay(data);
        Assert.True(player.Matched, player.Mismatch ?? $"played {player.FramesPlayed} of {data.FrameCount} frames");
    }

    [Fact]
    public void The_same_replay_played_twice_in_one_process_matches_both_times()
    {
        // The limit of 2400 frames means the script is last called with frame 2399, so its swerve
        // at 2400 is not part of this run.
        using var run = RecordedRun.Play(8, PlayerScript, maxFrames: 40 * 60);
        var data = ReplayPlayback.Load(run.File);
        var first = RecordedRun.Replay(data);
        // The second playback starts after the first has used the game's class-wide instances, so
        // state left behind in them would show up here as a mismatch.
        var second = RecordedRun.Replay(data);
        Assert.True(first.Player.Matched, first.Player.Mismatch);
        Assert.True(second.Player.Matched, second.Player.Mismatch);
        Assert.Equal(first.Player.FramesPlayed, second.Player.FramesPlayed);
    }

    [Fact]
    public void A_replay_whose_frames_were_altered_stops_at_the_first_checksum_that_differs_and_says_so_in_one_line()
    {
        using var run = RecordedRun.Play(8, maxFrames: 20 * 60);
        var data = ReplayPlayback.Load(run.File);
        // The first frame carries the frame delta that every later frame keeps: 1/50 s instead of 1/60 s.
        var frames = (byte[])data.Frames.Clone();
        // Checks that the delta really lies at offset 1 before overwriting it. If the frame layout
        // changes, the test fails here instead of altering some other field.
        Assert.Equal(1f / 60f, BinaryPrimitives.ReadSingleLittleEndian(frames.AsSpan(1)));
        BinaryPrimitives.WriteSingleLittleEndian(frames.AsSpan(1), 1f / 50f);
        var altered = new ReplayData(data.Build, data.Header, frames, data.FrameCount, data.Checksums);

        var (player, _, engine) = RecordedRun.Replay(altered);
        Assert.False(player.Matched);
        // The run differs from its first frame, but state is compared only at checksums, so the
        // difference is found at frame 60 and playback ends there.
        Assert.Equal(ReplayData.ChecksumInterval, player.DivergedAtFrame);
        Assert.Equal(ReplayData.ChecksumInterval, player.FramesPlayed);
        Assert.DoesNotContain('\n', player.Mismatch!);
        Assert.Contains("frame 60", player.Mismatch);
        Assert.True(engine.Log.Contains("Replay mismatch"));
    }

    [Fact]
    public void A_replay_of_another_build_or_format_is_refused_with_a_one_line_reason()
    {
        using var run = RecordedRun.Play(1, maxFrames: 90);
        var bytes = System.IO.File.ReadAllBytes(run.File);
        // Everything but the build id is taken from the real recording, so the refusal can only
        // come from the id.
        var other = new ReplayData("0.0.0-0000000000000000", ReplayData.Parse(bytes, null).Header, ReplayData.Parse(bytes, null).Frames, 90, ReplayData.Parse(bytes, null).Checksums);
        var e = Assert.Throws<ReplayFormatException>(() => ReplayData.Parse(other.ToBytes(), ReplayBuild.Id));
        Assert.Contains("build 0.0.0-0000000000000000", e.Message);

        var newer = (byte[])bytes.Clone();
        // The format version is a 16-bit little-endian number at offset 4. The build id stays
        // valid, so this case tests the version alone.
        BinaryPrimitives.WriteUInt16LittleEndian(newer.AsSpan(4), ReplayData.FormatVersion + 1);
        e = Assert.Throws<ReplayFormatException>(() => ReplayData.Parse(newer, ReplayBuild.Id));
        Assert.Contains($"format {ReplayData.FormatVersion + 1}", e.Message);

        // Data cut before the version field, further on, or just short of its end must raise the
        // format exception. Assert.Throws accepts that exact type only, so an index error from
        // reading past the span would fail.
        foreach (var cut in new[] { 3, 40, bytes.Length - 5 })
            Assert.Throws<ReplayFormatException>(() => ReplayData.Parse(bytes.AsSpan(0, cut), ReplayBuild.Id));
    }
}
