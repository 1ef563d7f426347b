namespace Spindrop.Engine;

/// <summary>
/// The drawing side of a frame. The host calls, in this order: <see cref="BeginFrame"/>, <see cref="Render3D"/>,
/// <see cref="RenderScreenUi"/>, then the GUI hooks between <see cref="BeginGui"/> and <see cref="EndGui"/>, then
/// <see cref="EndFrame"/>.
/// </summary>
public interface IRenderBackend
{
    void BeginFrame();

    void Render3D(Scene scene);

    void RenderScreenUi(Scene scene);

    void BeginGui();

    void EndGui();

    void EndFrame();
}

/// <summary>Draws nothing: headless runs and tests.</summary>
public sealed class NullRenderBackend : IRenderBackend
{
    public void BeginFrame() { }

    public void Render3D(Scene scene) { }

    public void RenderScreenUi(Scene scene) { }

    public void BeginGui() { }

    public void EndGui() { }

    public void EndFrame() { }
}
