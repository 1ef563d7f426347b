/*
 * Follows a ghost from the run that earns it to the file that keeps it and back into the scene.
 * The nested Game sets up one whole game with its input script, Line makes tracks with positions
 * known in advance, and AsInputScript turns a recording into a player's key presses. GhostStore
 * and GhostTrack are tested directly on files and numbers, the rest by stepping the scene or
 * starting the built program. GameStateHash lines taken from two runs, or before and after a
 * replay, show whether ghost or viewer disturbed the game.
 */
using System.Globalization;
using System.Text;
using Spindrop.Assets;
using Spindrop.Game;
using Spindrop.Ghost;
using Spindrop.Play;

namespace Spindrop.Tests;

/// <summary>The ghost of a course's best run and the replay of a won run, in the game's own scene stepped headless.</summary>
[Collection("EngineHost")]
public class GhostTests
{
    /// <summary>
    /// One game at a time: creating and disposing it both reset VQGlbOptions, so a second Game made
    /// while the first is alive would wipe the first one's state.
    /// </summary>
    private sealed class Game : IDisposable
    {
        public readonly HeadlessHost Host;

        /// <summary>
        /// The script is attached before the scene is built, so it is in place from the first step.
        /// A null data folder keeps preferences in memory, and a null script leaves the run without
        /// scripted input.
        /// </summary>
        public Game(string? dataDir, int seed, bool playersRun, IInputScript? script)
        {
            VQGlbOptions.Reset();
            Host = new HeadlessHost(new HostOptions { Seed = seed, DataDir = dataDir, InMemoryPreferences = dataDir is null });
            GameAssets.Register(Host.Resources);
            ((InputDevice)Host.Input).Script = script;
            GameScene.Build(Host.Scene, play: true, playersRun);
        }

        public GhostRun Ghost => Host.Scene.FindObjectOfType<GhostRun>()!;

        public void Dispose()
        {
            Host.Dispose();
            VQGlbOptions.Reset();
        }
    }

    private static bool Won => VQGlbOptions.isGameOver && VQGlbOptions.GameOverState == VQGameOverState.victory;

    [Fact]
    public void A_won_run_is_kept_with_the_places_it_reported_and_its_ghost_followed_again_leaves_the_run_unchanged()
    {
        using var dir = new TempFolder();
        // Where the whirl ended each frame of play, as the run reports it after the frame.
        var reported = new List<GhostTrack.Sample>();
        using (var first = new Game(dir.Path, seed: 2, playersRun: true, new Autopilot.Autopilot(stopAtEnd: false)))
        {
            // The limit ends the test if the autopilot never wins; the assertion after the loop
            // then reports it.
            for (var n = 0; n < 20000 && !Won; n++)
            {
                first.Host.Step();
                var t = VQGlbOptions.PlayTime;
                // A frame counts only while the game is on and play time has moved past the last
                // sample, so frames in which the clock stands still add no duplicates.
                if (!VQGlbOptions.isGameOver && t > 0f && (reported.Count == 0 || t > reported[^1].Time))
                    reported.Add(new GhostTrack.Sample(t, VQGlbOptions.CurPlayerGObj!.Transform.Position));
            }
            Assert.True(Won);
            // One frame more after the win, so that whatever reacts to it on the next step has run
            // before the host is disposed.
            first.Host.Step();
        }
        var file = Assert.Single(Directory.GetFiles(Path.Combine(dir.Path, GhostStore.FolderName)));
        var kept = GhostTrack.Read(file, out var error);
        Assert.True(kept is not null, error);
        Assert.Equal(1, kept.Level);
        Assert.Equal(2, kept.Seed);
        // Compared without tolerance, so times and positions must come through the file's text
        // exactly.
        Assert.Equal(reported, kept.Samples);

        // The same course again: the ghost is shown, and the run goes exactly as one without any ghost.
        (string Hash, int Shown) Again(string? data, bool setting)
        {
            using var game = new Game(data, seed: 2, playersRun: false, new Autopilot.Autopilot(stopAtEnd: false));
            // Set after the build but before the first step, so every stepped frame runs under
            // this setting.
            Prefs.SetInt(GhostSetting.Key, setting ? 1 : 0);
            var shown = 0;
            for (var n = 0; n < 1500; n++)
            {
                game.Host.Step();
                if (game.Ghost.Top is { ActiveSelf: true } top)
                {
                    shown++;
                    Assert.Equal(kept.At(VQGlbOptions.PlayTime), top.Transform.Position);
                    // The ghost carries no collider or rigid body, not even an inactive one, so it
                    // cannot push the whirl it runs beside.
                    Assert.Null(top.GetComponentInChildren<Collider>(includeInactive: true));
                    Assert.Null(top.GetComponentInChildren<RigidBody>(includeInactive: true));
                }
            }
            // The hash is taken before the using declaration disposes the game, which resets the
            // state it describes.
            return (GameStateHash.Line(), shown);
        }
        var withGhost = Again(dir.Path, setting: true);
        Assert.True(withGhost.Shown > 1000, $"the ghost showed on {withGhost.Shown} frames");
        // One comparison checks two things: the run without a data folder shows no ghost, and it
        // ends in the same state as the run that had one.
        Assert.Equal(Again(null, setting: true), (withGhost.Hash, 0));
        Assert.Equal(0, Again(dir.Path, setting: false).Shown);
    }

    /// <summary>
    /// Sample i stands at i × 0.02 s and (i, i / 2, -2i), so results can be worked out by hand:
    /// 0.05 s lies midway between sample 2 at (2, 1, -4) and sample 3 at (3, 1.5, -6). The finish
    /// time is not derived from the samples; callers pass samples × 0.02, as in 50 and 1.
    /// </summary>
    private static GhostTrack Line(int samples, float finish) => new()
    {
        Level = 3,
        Seed = 7,
        Course = "0badf00d",
        FinishTime = finish,
        Samples = [.. Enumerable.Range(1, samples).Select(i => new GhostTrack.Sample(i * 0.02f, new Vector3(i, 0.5f * i, -2f * i)))],
    };

    public static TheoryData<string> Damages => ["garbage", "digit", "cut", "empty", "folder", "foreign", "backwards"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_ghost_file_is_passed_over_with_one_warning_and_a_new_best_replaces_it(string damage)
    {
        using var dir = new TempFolder();
        var store = new GhostStore(dir.Path);
        var good = Line(50, 1f);
        var path = store.PathOf(good.Level, good.Seed, good.Course);
        var text = good.Write();
        switch (damage)
        {
            case "garbage":
                File.WriteAllBytes(path, [0xff, 0x00, 0x13, 0x37]);
                break;
            case "digit":
                // Sample 25 falls on 25 × 0.02 = 0.5. Its time changes while the checksum stays
                // that of the old text.
                File.WriteAllText(path, text.Replace("s 0.5 ", "s 0.6 ", StringComparison.Ordinal));
                break;
            case "cut":
                File.WriteAllText(path, text[..(text.Length / 2)]);
                break;
            case "empty":
                File.WriteAllText(path, "");
                break;
            case "folder":
                // A folder takes the name, so there is something at the path that cannot be read
                // as a file.
                Directory.CreateDirectory(path);
                break;
            case "foreign":
                // A whole, well-formed ghost of another course under this course's name.
                File.WriteAllText(path, new GhostTrack { Level = 4, Seed = 7, Course = good.Course, FinishTime = 1f, Samples = good.Samples }.Write());
                break;
            case "backwards":
                // Swaps two neighbouring lines and then signs the text anew, so the checksum holds
                // and only the order is wrong. The split ends in the checksum line and an empty
                // piece after the last line break, which is why two entries are dropped.
                var lines = text.Split('\n').ToList();
                (lines[5], lines[6]) = (lines[6], lines[5]);
                var body = string.Join('\n', lines.Take(lines.Count - 2)) + "\n";
                File.WriteAllText(path, body + "checksum " + Replay.Checksum(body) + "\n");
                break;
        }

        var warnings = new List<string>();
        using (Log.AddSink((level, message) =>
        {
            if (level == LogLevel.Warning)
                warnings.Add(message);
        }))
        {
            Assert.Null(store.Load(good.Level, good.Seed, good.Course));
            // The second load must fail as quietly as it can: the single warning expected below
            // covers both calls.
            Assert.Null(store.Load(good.Level, good.Seed, good.Course));
        }
        Assert.Contains(path, Assert.Single(warnings), StringComparison.Ordinal);

        // A new best is not offered over a folder; that case ends with the warning.
        if (damage == "folder")
            return;
        Assert.True(store.Offer(Line(40, 0.8f)));
        Assert.Equal(0.8f, store.Load(good.Level, good.Seed, good.Course)!.FinishTime);
    }

    [Fact]
    public void Only_a_quicker_run_replaces_a_course_best_and_the_track_gives_its_places_between_samples()
    {
        using var dir = new TempFolder();
        // The subfolder does not exist yet, so the first offer also shows that the store creates
        // it.
        var store = new GhostStore(Path.Combine(dir.Path, "ghosts"));
        Assert.True(store.Offer(Line(50, 1f)));
        Assert.False(store.Offer(Line(60, 1.2f)));
        // An equal time is refused too: only a strictly quicker run replaces the best.
        Assert.False(store.Offer(Line(50, 1f)));
        Assert.Equal(50, store.Load(3, 7, "0badf00d")!.Samples.Count);
        Assert.True(store.Offer(Line(45, 0.9f)));
        var best = store.Load(3, 7, "0badf00d")!;
        Assert.Equal(45, best.Samples.Count);
        // Level and seed match but the course does not, so the stored ghost must not be given out.
        Assert.Null(store.Load(3, 7, "00000000"));
        // No temporary file may be left beside the ghosts after accepted and refused offers.
        Assert.Empty(Directory.GetFiles(store.Folder, "*.tmp"));

        // Halfway between the 2nd and the 3rd sample; before the first and after the last, the ends.
        Assert.Equal(new Vector3(2.5f, 1.25f, -5f), best.At(0.05f));
        Assert.Equal(best.Samples[0].Position, best.At(-1f));
        Assert.Equal(best.Samples[^1].Position, best.At(99f));
        Assert.Null(new GhostTrack().At(0f));
    }

    [Fact]
    public void A_track_gives_the_same_places_whatever_order_its_times_are_asked_in()
    {
        // Uneven steps, as frames are: a place depends only on the time asked, never on the one asked before it.
        float[] times = [0f, 0.016f, 0.05f, 0.051f, 0.09f, 0.2f, 0.21f, 0.5f, 0.52f, 1f];
        // The squared y makes each step rise by a different amount, so interpolating in the wrong
        // pair of samples gives a wrong place.
        var track = new GhostTrack { Samples = [.. times.Select((t, i) => new GhostTrack.Sample(t, new Vector3(i, i * i, -i)))] };
        // Searches from scratch for each time and so remembers nothing. For 0.3 it finds sample 6
        // at 0.21 and goes 0.09 / 0.29 of the way to sample 7 at 0.5. The time must lie from 0 up
        // to but not including 1, or there is no pair of samples to use.
        Vector3 Expected(float t)
        {
            var i = Array.FindLastIndex(times, s => s <= t);
            return Vector3.Lerp(track.Samples[i].Position, track.Samples[i + 1].Position, (t - times[i]) / (times[i + 1] - times[i]));
        }
        // Frame by frame, on a sample, two steps at once, back to the start, a leap past several samples, and back.
        float[] asked = [0.01f, 0.02f, 0.05f, 0.06f, 0.1f, 0.3f, 0.005f, 0.51f, 0.9f, 0.205f, 0.0161f, 0.95f];
        foreach (var t in asked)
            Assert.Equal(Expected(t), track.At(t));
    }

    /// <summary>The autopilot's recorded input as an input script: what a player pressing the same keys would give.</summary>
    private static string AsInputScript(Replay recording)
    {
        // Writes changes, not states: a key held in frames 10 to 12 gives a line with 1 at frame
        // 10 and one with 0 at frame 13.
        var sb = new StringBuilder();
        var last = new float[Replay.Axes.Length];
        var held = new HashSet<Key>();
        for (var f = 0; f < recording.Frames.Count; f++)
        {
            var frame = recording.Frames[f];
            for (var a = 0; a < last.Length; a++)
            {
                // Frame 0 writes each axis even at zero, so the script states its starting values.
                // The R format in the invariant culture keeps the floats exact whatever the
                // machine's locale.
                if (frame.AxisValues[a] != last[a] || f == 0)
                    sb.Append(CultureInfo.InvariantCulture, $"{f} {Replay.Axes[a]} {frame.AxisValues[a]:R}\n");
                last[a] = frame.AxisValues[a];
            }
            // The list is a copy because held shrinks inside the loop.
            foreach (var k in held.Except(frame.Keys).ToList())
            {
                sb.Append(CultureInfo.InvariantCulture, $"{f} key:{k} 0\n");
                held.Remove(k);
            }
            // Add returns true only for a key not yet held, so the filter picks the new presses
            // and notes them as held in one go.
            foreach (var k in frame.Keys.Where(held.Add))
                sb.Append(CultureInfo.InvariantCulture, $"{f} key:{k} 1\n");
        }
        return sb.ToString();
    }

    [Fact]
    public void The_autopilot_the_novice_and_a_replay_keep_no_ghost_and_a_player_steering_the_same_way_does()
    {
        using var dir = new TempFolder();
        var record = Path.Combine(dir.Path, "run.replay");
        string Data(string name) => Path.Combine(dir.Path, name);
        // A missing folder counts as no ghost, as does an empty one.
        bool Kept(string name) => Directory.Exists(Path.Combine(Data(name), GhostStore.FolderName))
            && Directory.GetFiles(Path.Combine(Data(name), GhostStore.FolderName)).Length > 0;
        void Run(params string[] args)
        {
            var (code, err) = BuiltProgram.Run(args);
            Assert.True(code == 0, err);
        }

        // Has to come first: both the replay and the player's script are made from this recording.
        Run("--headless", "--autopilot", "--level", "1", "--seed", "2", "--frames", "30000", "--data-dir", Data("autopilot"), "--record", record);
        Run("--headless", "--novice", "--level", "1", "--seed", "2", "--frames", "30000", "--data-dir", Data("novice"));
        Run("--headless", "--replay", record, "--data-dir", Data("replay"));
        var recording = Replay.Read(record, Replay.ProgramVersion, out var error);
        Assert.True(recording is not null, error);
        // The recording must end in a win, or the player's run made from it would have no best to
        // keep.
        Assert.Contains("summary level 1 state victory", recording.End!.Value.Summary, StringComparison.Ordinal);
        var script = Path.Combine(dir.Path, "player.txt");
        File.WriteAllText(script, AsInputScript(recording));
        // Same level, seed, input and number of frames as the autopilot's run, so what differs is
        // who steers.
        Run("--headless", "--input", script, "--level", "1", "--seed", "2", "--play", "--frames", recording.Frames.Count.ToString(CultureInfo.InvariantCulture),
            "--data-dir", Data("player"));

        Assert.False(Kept("autopilot"));
        Assert.False(Kept("novice"));
        Assert.False(Kept("replay"));
        Assert.True(Kept("player"));
    }

    [Fact]
    public void A_replay_at_twice_the_speed_reaches_in_half_the_frames_where_one_at_1x_does_and_gives_the_whirl_back_as_it_was()
    {
        using var game = new Game(null, seed: 4, playersRun: false, script: null);
        for (var n = 0; n < 50; n++)
            game.Host.Step();
        // The win is declared by hand after 50 frames, since the test needs the victory screen and
        // not a finished course.
        VQGlbOptions.gameOwer(true, VQLossCause.none);
        game.Host.Step();
        var viewer = game.Host.Scene.FindObjectOfType<ReplayViewer>()!;
        var player = VQGlbOptions.CurPlayer!;
        var before = GameStateHash.Line();
        var track = Line(400, 8f);

        (float Time, Vector3 At) Play(int speed, int frames)
        {
            // Each call starts the track from its beginning, so the results can be compared
            // whatever was played before.
            viewer.Watch(track);
            viewer.SetSpeed(speed);
            for (var n = 0; n < frames; n++)
                game.Host.Step();
            // Time and place are read before Stop, while the viewer still has its figure in the
            // scene.
            var end = (viewer.Time, viewer.Top!.Transform.Position);
            Assert.True(viewer.Watching);
            // While a replay is watched, the camera hangs from the viewer's figure and not from
            // the whirl.
            Assert.Same(viewer.Top.Transform, player.CameraPlayer!.Transform.Parent);
            viewer.Stop();
            return end;
        }
        var once = Play(1, 100);
        Assert.Equal(once, Play(2, 50));
        Assert.Equal(Play(1, 200), Play(4, 50));
        // Thirty frames at speed 0 equal no frames at all, so speed 0 is a pause.
        Assert.Equal(Play(0, 30), Play(1, 0));
        // Rules out a viewer that never moves, which would satisfy the equalities above.
        Assert.NotEqual(once, Play(1, 0));

        // Played to its end, the replay gives the camera back to the whirl and the victory panel comes back.
        viewer.Watch(track);
        viewer.SetSpeed(4);
        // The 8 second track at 4x needs 2 seconds of play; the limit of 200 frames stops the loop
        // if the viewer never ends.
        for (var n = 0; n < 200 && viewer.Watching; n++)
            game.Host.Step();
        Assert.False(viewer.Watching);
        Assert.Same(player.Transform, player.CameraPlayer!.Transform.Parent);
        Assert.False(VQGlbOptions.isReplayShown);
        game.Host.Step();
        Assert.True(VQGlbOptions.isShowMidlePanel);
        // The same hash as before the first replay: watching, at any of these speeds, left the
        // finished run untouched.
        Assert.Equal(before, GameStateHash.Line());
    }
}
