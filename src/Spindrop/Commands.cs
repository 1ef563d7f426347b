using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Spindrop;

/// <summary>The program's tools beside the game itself: the course dump and the bench runs.</summary>
internal static class Commands
{
    /// <summary>Bench scenes by name; each runs its frames and prints its figures, the summary line last.</summary>
    internal static readonly Dictionary<string, Func<int, TextWriter, int>> BenchScenes = new(StringComparer.Ordinal)
    {
        ["physics"] = static (frames, output) => Spindrop.Bench.PhysicsBench.Run(frames, output),
        ["render"] = static (frames, output) => Spindrop.Bench.RenderBench.Run(frames, output),
        ["mixed"] = static (frames, output) => Spindrop.Bench.RenderBench.Run(frames, output, withPhysics: true),
        ["glass"] = static (frames, output) => Spindrop.Bench.GlassBench.Run(frames, output),
        ["glass-render"] = static (frames, output) => Spindrop.Bench.RenderBench.Run(frames, output, withGlass: true),
        ["game-idle"] = static (_, output) => Spindrop.Bench.GameBench.RunIdle(output),
        ["level-change"] = static (_, output) => Spindrop.Bench.GameBench.RunLevelChange(output),
    };

    public static void AddTo(RootCommand root)
    {
        root.Subcommands.Add(Course());
        root.Subcommands.Add(Bench());
        root.Subcommands.Add(Showcase());
    }

    private static Command Showcase()
    {
        var scene = new Option<string>("--scene")
        {
            Description = "Which moment: " + string.Join(", ", Spindrop.Demo.PlayShowcase.Scenes) + ".",
            HelpName = "NAME",
            Required = true,
        };
        var screenshot = new Option<string>("--screenshot")
        {
            Description = "PNG file for the picture.",
            HelpName = "FILE",
            Required = true,
        };
        var command = new Command("showcase", "Stage a moment of play in the window (a pane shattering, a tower firing) and save it as a picture.") { scene, screenshot };
        command.SetAction(r => Spindrop.Demo.PlayShowcase.Run(r.GetValue(scene)!, r.GetValue(screenshot)!, Console.Out));
        return command;
    }

    private static Command Course()
    {
        var level = new Option<int>("--level")
        {
            Description = "Level number, from 1.",
            HelpName = "N",
            Required = true,
            CustomParser = r => ParseInt(r, "--level", 1, "a level number, 1 or more") ?? 1,
        };
        var seed = new Option<int?>("--seed")
        {
            Description = "Seed of the random source; the same level and seed print the same course.",
            HelpName = "S",
            CustomParser = r => ParseInt(r, "--seed", int.MinValue, "a whole number"),
        };
        var command = new Command("course", "Print a level as the generator lays it out, without a window.") { level, seed };
        command.SetAction(r => CourseDump.Run(r.GetValue(level), r.GetValue(seed), Console.Out));
        return command;
    }

    private static Command Bench()
    {
        var scene = new Option<string>("--scene")
        {
            Description = "What to measure: " + string.Join(", ", BenchScenes.Keys.Order(StringComparer.Ordinal)) + ".",
            HelpName = "NAME",
            Required = true,
        };
        scene.Validators.Add(r =>
        {
            var value = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            if (!BenchScenes.ContainsKey(value))
                r.AddError($"--scene needs one of {string.Join(", ", BenchScenes.Keys.Order(StringComparer.Ordinal))}, not \"{value}\"");
        });
        var frames = new Option<int>("--frames")
        {
            Description = "Frames (or physics steps) to measure.",
            HelpName = "N",
            DefaultValueFactory = _ => 600,
            CustomParser = r => ParseInt(r, "--frames", 1, "a whole number of frames, 1 or more") ?? 600,
        };
        var command = new Command("bench", "Measure frame or step times on a fixed scene; build with -c Release for figures.") { scene, frames };
        command.SetAction(r => BenchScenes[r.GetValue(scene)!](r.GetValue(frames), Console.Out));
        return command;
    }

    internal static int? ParseInt(ArgumentResult r, string option, int min, string what)
    {
        var value = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= min)
            return n;
        r.AddError($"{option} needs {what}, not \"{value}\"");
        return null;
    }
}
