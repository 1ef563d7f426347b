using System.Runtime.CompilerServices;

namespace Spindrop.Game;

/// <summary>One log line per tower template and missing part, however many towers share the template.</summary>
internal static class TowerParts
{
    private static readonly ConditionalWeakTable<Scene, HashSet<string>> Reported = [];

    public static void Missing(Component tower, string part, string consequence) =>
        Report(tower, part, $"tower template '{TemplateName(tower.SceneObject)}' has no {part}: {consequence}");

    /// <summary>Logs <paramref name="line"/> once per scene for this tower's template and <paramref name="key"/>.</summary>
    public static void Report(Component tower, string key, string line)
    {
        var seen = Reported.GetOrCreateValue(tower.Scene);
        if (seen.Add(TemplateName(tower.SceneObject) + "\n" + key))
            Log.Warning(line);
    }

    /// <summary>The template a copy was made from: its name without the "(Clone)" copies carry.</summary>
    public static string TemplateName(SceneObject obj)
    {
        const string clone = "(Clone)";
        var name = obj.Name;
        var cut = name.IndexOf(clone, StringComparison.Ordinal);
        return cut > 0 ? name[..cut] : name;
    }
}
