/*
 * Tests AudioSource through a headless host, whose Step moves the clock by 0.02 s and whose
 * NullAudioDevice keeps voices without making sound. A test sets up the source, steps the host,
 * then reads the source's state and the device's voices. The expected times are therefore step
 * counts times 0.02 s, set against the length given to Tone. A source has one main voice, started
 * by Play, and any number of one-shots beside it.
 */
namespace Spindrop.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly AudioSource _source;

    public AudioSourceTests()
    {
        _source = new SceneObject("speaker").AddComponent<AudioSource>();
        _host.Step();
    }

    private NullAudioDevice Device => (NullAudioDevice)_host.Audio;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Four steps reach 0.08 s of the 0.1 s clip; the fifth reaches its end, and the device drops
    /// the voice as well.
    /// </summary>
    [Fact]
    public void A_clip_plays_for_its_length_on_the_host_clock()
    {
        _source.Clip = Tone(0.1);
        _source.Play();

        _host.Step(4);
        Assert.True(_source.IsPlaying);
        Assert.Equal(0.08f, _source.Time, 5);

        _host.Step();
        Assert.False(_source.IsPlaying);
        Assert.Empty(Device.Voices);
    }

    /// <summary>
    /// The voice starts inside the second step. Were that step counted against the clip, four more
    /// would make 0.1 s and end it; it must still play then and end on the fifth.
    /// </summary>
    [Fact]
    public void A_clip_played_in_a_frame_update_ends_exactly_its_length_later()
    {
        var player = new SceneObject("player").AddComponent<PlayOnFrame>();
        player.Clip = Tone(0.1);
        player.Frame = _host.Clock.FrameCount + 2;
        // Found without a step in between, because PlayOnFrame adds the source in Awake, which
        // runs within AddComponent.
        var source = player.GetComponent<AudioSource>()!;
        _host.Step(2);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);

        _host.Step(4);
        Assert.True(source.IsPlaying);
        _host.Step();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Sound_goes_on_while_the_game_is_paused()
    {
        _source.Clip = Tone(0.1);
        _source.Play();
        _host.Clock.TimeScale = 0f;
        // Six steps are 0.12 s of unscaled time, longer than the clip, so it ends although game
        // time stands still.
        _host.Step(6);

        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_wraps_and_pitch_speeds_time_up()
    {
        _source.Clip = Tone(0.1);
        _source.Loop = true;
        _source.Play();
        // 14 steps make 0.28 s: two rounds of 0.1 s and 0.08 s into the third.
        _host.Step(14);
        Assert.True(_source.IsPlaying);
        Assert.Equal(0.08f, _source.Time, 4);

        _source.Loop = false;
        _source.Pitch = 2f;
        // At pitch 2 one step covers 0.04 s, from 0.08 s past the end at 0.1 s, and without Loop
        // the clip ends there.
        _host.Step();
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void Pause_holds_every_voice_and_resume_goes_on_where_it_stopped()
    {
        _source.Clip = Tone(0.2);
        _source.Play();
        _source.PlayOneShot(Tone(0.2));
        _host.Step(3);
        _source.Pause();
        // These 0.4 s would outlast both 0.2 s clips if paused voices still advanced.
        _host.Step(20);

        Assert.False(_source.IsPlaying);
        Assert.Equal(0.06f, _source.Time, 5);
        // Paused voices stay in the device's list but are not counted as playing.
        Assert.Equal(2, Device.Voices.Count);
        Assert.Equal(0, Device.PlayingCount);

        _source.UnPause();
        _host.Step();
        Assert.True(_source.IsPlaying);
        Assert.Equal(0.08f, _source.Time, 5);
        Assert.Equal(2, Device.PlayingCount);
    }

    [Fact]
    public void Many_one_shots_mix_at_once_keep_the_source_playing_and_all_stop_together()
    {
        for (var i = 0; i < 5; i++)
            _source.PlayOneShot(Tone(0.025, 44100));
        for (var i = 0; i < 3; i++)
            _source.PlayOneShot(Tone(1.5, 44100));
        _host.Step();

        // With no main clip set, the one-shots alone keep IsPlaying true.
        Assert.Null(_source.Clip);
        Assert.True(_source.IsPlaying);
        Assert.Equal(8, _source.OneShotCount);
        Assert.Equal(8, Device.PlayingCount);

        // The 25 ms clicks are over after two frames; the chimes ring on.
        _host.Step();
        Assert.Equal(3, _source.OneShotCount);
        Assert.Equal(3, Device.PlayingCount);

        _source.Stop();
        Assert.False(_source.IsPlaying);
        Assert.Equal(0, _source.OneShotCount);
        Assert.Equal(0, Device.PlayingCount);
    }

    [Fact]
    public void Play_restarts_the_main_clip_and_leaves_the_one_shots_alone()
    {
        _source.Clip = Tone(1);
        _source.Play();
        _source.PlayOneShot(Tone(1));
        _host.Step(10);
        _source.Play();
        Assert.Equal(0f, _source.Time);
        _host.Step();

        Assert.Equal(0.02f, _source.Time, 5);
        Assert.Equal(2, Device.PlayingCount);
        // Play replaced the main voice with one added at the end, so index 0 is now the one-shot,
        // which ran through all 11 steps: 0.22 s.
        Assert.Equal(0.22, Device.Voices[0].Time, 5);
    }

    [Fact]
    public void A_one_shot_sounds_at_the_source_volume_times_its_factor_and_mute_silences_all()
    {
        _source.Volume = 0.5f;
        _source.Clip = Tone(1);
        _source.Play();
        _source.PlayOneShot(Tone(1), 0.4f);
        // Voices are listed in the order they started: main first, then the one-shot.
        var main = Device.Voices[0];
        var shot = Device.Voices[1];
        Assert.Equal(0.5f, main.Volume);
        Assert.Equal(0.2f, shot.Volume, 6);

        // The factor stays with the voice and follows later changes of the source: 0.5 × 0.4 = 0.2
        // before, 1 × 0.4 = 0.4 now.
        _source.Volume = 1f;
        Assert.Equal(0.4f, shot.Volume, 6);

        _source.Mute = true;
        Assert.Equal(0f, main.Volume);
        Assert.Equal(0f, shot.Volume);
        Assert.True(_source.IsPlaying);

        _source.Mute = false;
        Assert.Equal(0.4f, shot.Volume, 6);

        // Volume is held within 0 to 1, and NaN becomes 0.
        _source.Volume = 3f;
        Assert.Equal(1f, _source.Volume);
        _source.Volume = float.NaN;
        Assert.Equal(0f, _source.Volume);
    }

    [Fact]
    public void An_empty_clip_never_plays()
    {
        _source.PlayOneShot(AudioClip.Create("empty", [], 1, 44100));
        Assert.False(_source.IsPlaying);
        _source.Clip = AudioClip.Create("empty", [], 2, 44100);
        _source.Play();
        Assert.False(_source.IsPlaying);
        Assert.Empty(Device.Voices);
    }

    [Fact]
    public void A_disabled_source_does_not_play_and_disabling_or_destroying_stops_it()
    {
        _source.Clip = Tone(1);
        _source.Enabled = false;
        _source.Play();
        Assert.False(_source.IsPlaying);

        _source.Enabled = true;
        _source.Play();
        _source.Enabled = false;
        Assert.False(_source.IsPlaying);

        _source.Enabled = true;
        _source.PlayOneShot(Tone(1));
        _host.Scene.Destroy(_source.SceneObject);
        // The count is read a step after Destroy, not straight after it.
        _host.Step();
        Assert.Equal(0, Device.PlayingCount);
    }

    [Fact]
    public void Play_on_awake_plays_the_clip_when_the_source_is_enabled()
    {
        var obj = new SceneObject("music");
        // The object is inactive before the component is added, so Clip and PlayOnAwake are both
        // set by the time SetActive enables the source.
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = Tone(1);
        source.PlayOnAwake = true;
        Assert.False(source.IsPlaying);

        obj.SetActive(true);
        Assert.True(source.IsPlaying);
    }

    /// <summary>
    /// Makes a mono sine of peak 0.5. At the default rate one host step covers 20 samples; a length
    /// that falls between two samples is rounded, so 0.025 s at 44100 gives 1102.
    /// </summary>
    internal static AudioClip Tone(double seconds, int rate = 1000)
    {
        var samples = new float[(int)Math.Round(seconds * rate)];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = MathF.Sin(i * 0.3f) * 0.5f;
        return AudioClip.Create($"tone {seconds}s", samples, 1, rate);
    }

    private sealed class PlayOnFrame : Component
    {
        public AudioClip? Clip { get; set; }

        public long Frame { get; set; }

        protected internal override void Awake() => SceneObject.AddComponent<AudioSource>();

        protected internal override void Update()
        {
            // Equality with one frame number makes it play once, not on each later update.
            if (Time.FrameCount == Frame)
                GetComponent<AudioSource>()!.PlayOneShot(Clip!);
        }
    }
}
