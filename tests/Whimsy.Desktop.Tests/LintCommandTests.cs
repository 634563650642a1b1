/*
 * Runs the studio's lint command as a separate process twice: over the shipped content, which must
 * exit 0, and over a temporary copy with one value spoiled, which must exit 1 and name the place.
 * Spoiling a copy leaves the shipped files alone, and Dispose deletes it.
 */
using Whimsy.Testing;

namespace Whimsy.Desktop.Tests;

public sealed class LintCommandTests : IDisposable
{
    private readonly string _copy = Directory.CreateTempSubdirectory("whimsy-lint-").FullName;

    public void Dispose() => Directory.Delete(_copy, recursive: true);

    [Fact]
    public void Lint_passes_the_shipped_content_and_names_file_and_line_in_a_broken_copy()
    {
        using (var clean = GameProcess.Studio("lint", RepoPaths.Content))
        {
            Assert.Equal(0, clean.WaitForExit(TimeSpan.FromSeconds(60)));
            Assert.Contains(clean.Lines, l => l.EndsWith("no problems.", StringComparison.Ordinal));
        }

        foreach (var file in Directory.GetFiles(RepoPaths.Content, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_copy, Path.GetRelativePath(RepoPaths.Content, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var start = Path.Combine(_copy, "scenes", "start.yaml");
        var lines = File.ReadAllLines(start);
        // FindIndex counts from 0 and the report from 1. If the text is missing this gives 0,
        // nothing is spoiled below, and the exit code check fails.
        var broken = Array.FindIndex(lines, l => l.Contains("FontSize: 128", StringComparison.Ordinal)) + 1;
        File.WriteAllText(start, File.ReadAllText(start).Replace("FontSize: 128", "FontSize: huge", StringComparison.Ordinal));

        using var lint = GameProcess.Studio("lint", _copy);
        Assert.Equal(1, lint.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.Contains(lint.Lines, l => l == $"scenes/start.yaml:{broken}: expected a number, found \"huge\"");
    }
}
