using Whimsy.Engine;
using Whimsy.Engine.Content;
using Whimsy.Engine.Logging;

namespace Whimsy.Desktop;

/// <summary><c>whimsy-studio lint [content-dir]</c>: checks every content file (data, scenes, texts, levels and the SVG pictures' edges) and prints "file:line: message" for each mistake.</summary>
public static class LintCommand
{
    /// <summary>Runs the linter; 0 when the content is clean, 1 when it has mistakes, 2 for a bad folder.</summary>
    public static int Run(string[] args, string defaultContentDir, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        if (args.Length > 1)
        {
            output.WriteLine("usage: whimsy-studio lint [content-dir]");
            return 2;
        }
        var root = Path.GetFullPath(args.Length == 1 ? args[0] : defaultContentDir);
        if (!Directory.Exists(root))
        {
            output.WriteLine($"{root}: no such folder");
            return 2;
        }
        using var log = EngineLog.Silent();
        var engine = new GameEngine(log, TimeProvider.System, root);
        var content = GameComposition.Content(engine, root);
        var (errors, files) = ContentLinter.Run(content);
        var (pictures, svgs) = SvgBoundsLint.Run(root);
        files += svgs;
        errors = errors.Concat(Whimsy.Game.Levels.LevelLinter.Run(engine, content)).Concat(pictures).DistinctBy(e => e.Message)
            .OrderBy(e => e.File, StringComparer.Ordinal).ThenBy(e => e.Line).ToList();
        foreach (var e in errors) output.WriteLine(e.Message);
        output.WriteLine(errors.Count == 0
            ? $"{files} files checked, no problems."
            : $"{files} files checked, {errors.Count} problem{(errors.Count == 1 ? "" : "s")}.");
        return errors.Count == 0 ? 0 : 1;
    }
}
