using ktz;
using Spindrop.Game;

namespace Spindrop.Music;

/// <summary>
/// Music steps asked for on the command line, done once the panel has connected the player (on the first frame
/// update): open the window, select and play the whole library, set the balance slider.
/// </summary>
public sealed record MusicStart(bool OpenWindow, bool PlayAll, float? Balance)
{
    /// <summary>The steps, or null when none was asked for.</summary>
    public static MusicStart? From(bool openWindow, bool playAll, float? balance) =>
        openWindow || playAll || balance is not null ? new MusicStart(openWindow, playAll, balance) : null;

    public void AddTo(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        new SceneObject(scene, "MusicStart").AddComponent<Runner>().Steps = this;
    }

    private sealed class Runner : Component
    {
        public MusicStart? Steps;

        protected override void Update()
        {
            var panel = Scene.FindObjectOfType<VQCommonTopPanelBehaviour>();
            if (Steps is null || panel is null)
                return;
            if (Steps.Balance is { } v)
            {
                // Through the slider, as a drag would set it.
                if (panel.Slider_MusicBalanse is { } slider)
                    slider.Value = v;
                panel.onSliderMusicBalanse();
            }
            if (Steps.PlayAll && panel.LD is { } ld)
            {
                ld.selectAll(ld.FileList, true);
                VQGlbOptions.isMusicPlay = true;
                ld.StartPlayByList();
                panel.SetMusicsButtonPlay();
                Log.Info($"music: playing {ld.FileList.Count} tracks of {string.Join(", ", ld.MusicPaths)} at volume {ld.volumeScale:0.##}");
            }
            if (Steps.OpenWindow && !VQGlbOptions.isMusicPlayer)
                panel.onButtonMusics();
            Scene.Destroy(this);
        }
    }
}
