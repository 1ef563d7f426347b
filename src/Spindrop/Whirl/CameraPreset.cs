/*
 * Compares the camera setting with the one last applied on each update and, when they differ,
 * copies the chosen preset's local position and angles to the current player's camera and light.
 * Start and Update share this one check.
 */
using Spindrop.Game;

namespace Spindrop.Whirl;

/// <summary>Keeps the whirl's camera and light on the preset the settings choose (1 when <c>isCameraOrto</c>, else 2).</summary>
internal sealed class CameraPreset : Component
{
    /// <summary>
    /// Null until the first application, so either setting then counts as a change.
    /// </summary>
    private bool? _applied;

    protected override void Start() => Apply();

    protected override void Update() => Apply();

    private void Apply()
    {
        var orto = VQGlbOptions.isCameraOrto;
        // Without a player nothing is recorded, so the next update tries again.
        if (_applied == orto || VQGlbOptions.CurPlayer is not { } player)
            return;
        _applied = orto;
        if (player.CameraPlayer is { } camera)
        {
            camera.Transform.LocalPosition = orto ? VQGlbOptions.camera01Position : VQGlbOptions.camera02Position;
            camera.Transform.LocalEulerAngles = orto ? VQGlbOptions.camera01Rotation : VQGlbOptions.camera02Rotation;
        }
        if (player.LightPlayer is { } light)
        {
            light.Transform.LocalPosition = orto ? VQGlbOptions.light01Position : VQGlbOptions.light02Position;
            light.Transform.LocalEulerAngles = orto ? VQGlbOptions.light01Rotation : VQGlbOptions.light02Rotation;
        }
    }
}
