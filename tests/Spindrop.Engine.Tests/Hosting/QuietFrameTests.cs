namespace Spindrop.Engine.Tests.Hosting;

public sealed class QuietFrameTests
{
    private sealed class CountingRenderer : IRenderBackend
    {
        public int Frames;

        public void BeginFrame() => Frames++;

        public void Render3D(Spindrop.Engine.Scene scene) { }

        public void RenderScreenUi(Spindrop.Engine.Scene scene) { }

        public void BeginGui() { }

        public void EndGui() { }

        public void EndFrame() { }
    }

    /// <summary>Asks for frames in its update while <see cref="Animating"/> is set, as a moving panel does.</summary>
    private sealed class Animation : Component
    {
        public bool Animating;
        public int Updates;

        protected internal override void Update()
        {
            Updates++;
            if (Animating)
                SceneObject.Scene.Host.RequestFrames();
        }
    }

    [Fact]
    public void A_paused_screen_is_quiet_until_input_or_an_animation_wakes_it_and_undrawn_frames_still_update()
    {
        using var host = new HeadlessHost();
        var renderer = new CountingRenderer();
        var input = new ManualInputDevice();
        host.Renderer = renderer;
        host.Input = input;
        var anim = new SceneObject(host.Scene, "Panel").AddComponent<Animation>();

        host.RunFrame(0.02, draw: true);
        // Running: never quiet.
        Assert.False(host.IsQuiet);

        host.Clock.TimeScale = 0f;
        host.RunFrame(0.02, draw: true);
        Assert.True(host.IsQuiet);
        Assert.False(host.RunFrame(0.02, draw: false));
        Assert.Equal(3, anim.Updates);
        Assert.Equal(2, renderer.Frames);

        // A click in a frame meant to be skipped is drawn all the same, so the screen's controls see it.
        input.Press(MouseButton.Left);
        Assert.True(host.RunFrame(0.02, draw: false));
        Assert.False(host.IsQuiet);
        input.Release(MouseButton.Left);
        host.RunFrame(0.02, draw: false);
        host.RunFrame(0.02, draw: false);
        Assert.True(host.IsQuiet);

        // An animation keeps it awake for as long as it asks.
        anim.Animating = true;
        host.RunFrame(0.02, draw: false);
        Assert.False(host.IsQuiet);
        anim.Animating = false;
        host.RunFrame(0.02, draw: true);
        Assert.True(host.IsQuiet);
    }
}
