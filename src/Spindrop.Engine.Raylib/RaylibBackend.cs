namespace Spindrop.Engine.Raylib;

/// <summary>The desktop backend: window, renderer, audio and input through Raylib-cs.</summary>
public static class RaylibBackend
{
    public const string WindowTitle = "Spindrop";
}
