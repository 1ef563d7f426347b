using RL = Raylib_cs.Raylib;

namespace Spindrop.Engine.Raylib;

/// <summary>The frame drawn so far, saved as a PNG before it is shown.</summary>
internal static class Screenshot
{
    /// <summary>Saves the window's picture to <paramref name="path"/> (its folder made if missing); false, logged, when it cannot.</summary>
    public static bool Save(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"cannot save the screenshot {path}: {e.Message}");
            return false;
        }
        var image = RL.LoadImageFromScreen();
        var ok = RL.ExportImage(image, path);
        RL.UnloadImage(image);
        if (ok)
            Log.Info($"screenshot saved to {path}");
        else
            Log.Error($"cannot save the screenshot {path}");
        return ok;
    }
}
