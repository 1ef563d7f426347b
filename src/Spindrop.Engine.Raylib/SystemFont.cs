/*
 * Builds the list of characters to draw and picks a font file from an ordered, per-platform list
 * of paths. Candidates yields paths lazily, and Find stops at the first that has a single-font
 * extension and exists on disk, so later paths are not tried. Outside Windows and macOS the list
 * starts with what fontconfig reports, and fixed paths follow in case it gives nothing usable.
 */
using System.Diagnostics;

namespace Spindrop.Engine.Raylib;

/// <summary>Finds a sans-serif font file on this machine that has Cyrillic letters.</summary>
internal static class SystemFont
{
    /// <summary>Every character the game's texts use: Latin, Latin-1, Cyrillic and common punctuation.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
            list.Add(c);
        // Starting at 0xA0 skips the control codes 0x7F to 0x9F, which have no glyphs.
        for (var c = 0xA0; c <= 0xFF; c++)
            list.Add(c);
        // Wider than the А to я block (0x410 to 0x44F), because Ё is 0x401 and ё is 0x451.
        for (var c = 0x400; c <= 0x45F; c++)
            list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2116, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x25B6, 0x25A0]);
        return [.. list];
    }

    /// <summary>Candidate files, best first, that exist on this machine.</summary>
    public static IEnumerable<string> Candidates()
    {
        if (OperatingSystem.IsWindows())
        {
            var fonts = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts");
            foreach (var name in new[] { "segoeui.ttf", "arial.ttf", "tahoma.ttf", "verdana.ttf" })
                yield return Path.Combine(fonts, name);
        }
        else if (OperatingSystem.IsMacOS())
        {
            yield return "/System/Library/Fonts/Supplemental/Arial.ttf";
            yield return "/Library/Fonts/Arial.ttf";
            yield return "/System/Library/Fonts/Supplemental/Arial Unicode.ttf";
            yield return "/System/Library/Fonts/Supplemental/Verdana.ttf";
        }
        else
        {
            // Runs the external process only when enumeration gets here.
            foreach (var file in FontConfig("sans-serif:lang=ru"))
                yield return file;
            yield return "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
            yield return "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf";
            yield return "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf";
        }
    }

    /// <summary>The first usable candidate: a TrueType or OpenType file (collections cannot be read by the loader).</summary>
    public static string? Find() => Candidates().FirstOrDefault(static f => IsSingleFontFile(f) && File.Exists(f));

    /// <summary>
    /// Judges by extension alone, ignoring case: "Arial.TTF" passes, "msgothic.ttc" does not. The
    /// file is not opened.
    /// </summary>
    public static bool IsSingleFontFile(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Returns up to 20 paths in fontconfig's order of preference, or an empty list when the tool
    /// is missing or too slow.
    /// </summary>
    private static List<string> FontConfig(string pattern)
    {
        var found = new List<string>();
        try
        {
            using var p = Process.Start(new ProcessStartInfo("fc-match", ["-s", "-f", "%{file}\n", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (p is null)
                return found;
            // Reading starts before the wait, since a child that fills the output pipe would block
            // and never exit.
            var output = p.StandardOutput.ReadToEndAsync();
            // After three seconds the tool is killed and its output dropped, leaving the caller
            // its fixed paths.
            if (!p.WaitForExit(3000))
            {
                p.Kill();
                return found;
            }
            foreach (var line in output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Take(20))
                found.Add(line);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // No fontconfig on this machine: the fixed list of well-known files follows.
        }
        return found;
    }
}
