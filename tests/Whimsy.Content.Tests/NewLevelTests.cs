/*
 * Runs NewLevelCommand against a throwaway copy of the shipped content and checks its exit codes,
 * its messages and the files it leaves. xunit builds a new instance for each test case, so every
 * case starts from the copy the constructor prepares, with level 30 unmade, and Dispose deletes
 * it. The command is given the copy as its target and the shipped folder as a separate argument.
 * Successful runs end in PlaysAndLintsClean; the tests devoted to a refusal compare the file tree
 * before and after instead.
 */
using Whimsy.Desktop;
using Whimsy.Engine.Content;
using Whimsy.Game.Core;
using Whimsy.Testing;

namespace Whimsy.Content.Tests;

/// <summary>
/// <c>whimsy-studio new-level</c> on a copy of the shipped content in which the last level is taken back to
/// "still being made" (every level may be made one day): the skeleton lints clean and both its
/// walkthroughs reach their endings.
/// </summary>
public sealed class NewLevelTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("whimsy-new-level-").FullName;

    public NewLevelTests()
    {
        foreach (var file in Directory.EnumerateFiles(RepoPaths.Content, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(RepoPaths.Content, file);
            // File.Copy does not create folders, so the parent must exist first.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(_root, relative))!);
            File.Copy(file, Path.Combine(_root, relative));
        }
        // The whole folder has to go: the command answers 1, not 0, for a level that still has one
        // unless it gets --replace.
        Directory.Delete(Path.Combine(_root, "levels", "30"), recursive: true);
        // The record is rewritten, not deleted, so the first test can see its Template line change
        // from coming_soon.yaml to the level's own file.
        File.WriteAllText(Path.Combine(_root, "levels", "30.yaml"), "--- !SceneInfo\nID: level-30\nTemplate: levels/coming_soon.yaml\n");
        foreach (var picture in Directory.GetFiles(Path.Combine(_root, "resources", "Endings"), "30-*.svg", SearchOption.AllDirectories)) File.Delete(picture);
        // Items carry no level number in their file names, so they are matched by ItemId: 3001
        // matches, while 300 and 30010 do not. GetFiles returns a finished array, so deleting
        // inside the loop does not disturb it.
        foreach (var item in Directory.GetFiles(Path.Combine(_root, "resources", "Items"), "*.yaml"))
            if (System.Text.RegularExpressions.Regex.IsMatch(File.ReadAllText(item), @"ItemId: 30\d\d\b"))
            {
                File.Delete(item);
                File.Delete(Path.ChangeExtension(item, ".svg"));
            }
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void A_new_level_lints_clean_and_its_walkthroughs_reach_both_endings()
    {
        var output = new StringWriter();
        Assert.Equal(0, NewLevelCommand.Run(["30", _root], RepoPaths.Content, output));
        Assert.Contains("Template: levels/30/level.yaml", File.ReadAllText(Path.Combine(_root, "levels", "30.yaml")), StringComparison.Ordinal);

        PlaysAndLintsClean(30);

        // the level's rows are in its folder and its placeholders are gone from the shared tables
        var language = TextTables.Read(_root, "texts/language.json");
        Assert.Contains("TODO: the question of level 30", language, StringComparison.Ordinal);
        // This reads the shared file itself, because TextTables.Read would merge in the rows of
        // the level folders.
        Assert.DoesNotContain("\"30关加载描述\"", File.ReadAllText(Path.Combine(_root, "texts", "language.json")), StringComparison.Ordinal);

        // a level that has a folder is never overwritten
        Assert.Equal(1, NewLevelCommand.Run(["30", _root], RepoPaths.Content, TextWriter.Null));
        // The constructor leaves level 3 made, so this covers a shipped level, where the line
        // above covers one the command has just built.
        Assert.Equal(1, NewLevelCommand.Run(["3", _root], RepoPaths.Content, TextWriter.Null));
        // Exit code 2 means a number outside the level list, 1 a level that may not be touched.
        Assert.Equal(2, NewLevelCommand.Run(["100", _root], RepoPaths.Content, TextWriter.Null));
    }

    [Fact]
    public void A_made_level_rebuilt_with_replace_is_the_skeleton_and_lints_clean()
    {
        var output = new StringWriter();
        Assert.Equal(0, NewLevelCommand.Run(["7", _root, "--replace"], RepoPaths.Content, output));
        Assert.Contains("Level 7 is ready", output.ToString(), StringComparison.Ordinal);
        Assert.Contains("TODO: the question of level 7", TextTables.Read(_root, "texts/language.json"), StringComparison.Ordinal);
        // nothing of the old level is left beside the skeleton
        string[] skeleton = ["door.svg", "level.yaml", "room.svg", "texts/endings.json", "texts/items.json", "texts/language.json", "texts/tips.json", "trap.svg",
            "walkthroughs/7-1.yaml", "walkthroughs/7-2.yaml"];
        var folder = Path.Combine(_root, "levels", "07");
        // The exact list makes any leftover file fail. Listing order and separators differ by
        // platform, hence the slash replacement and the ordinal sort, which is also the order of
        // the expected array.
        Assert.Equal(skeleton, Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/')).Order(StringComparer.Ordinal));
        Assert.Contains("skeleton from new-level", File.ReadAllText(Path.Combine(folder, "level.yaml")), StringComparison.Ordinal);
        PlaysAndLintsClean(7);
    }

    [Fact]
    public void Replace_refuses_a_level_whose_item_another_level_uses_and_changes_nothing()
    {
        // The ending level picks up level 2's light bulb again.
        Directory.CreateDirectory(Path.Combine(_root, "levels", "30"));
        File.Copy(Path.Combine(RepoPaths.Content, "levels", "30", "level.yaml"), Path.Combine(_root, "levels", "30", "level.yaml"));
        // Taken after level 30's file is put back, so that only the command's own changes can
        // show. The pairs compare by value, path and text together.
        var before = Directory.GetFiles(_root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).Select(f => (f, File.ReadAllText(f))).ToList();
        var output = new StringWriter();
        Assert.Equal(1, NewLevelCommand.Run(["2", _root, "--replace"], RepoPaths.Content, output));
        Assert.Contains("resources/Items/灯泡.yaml of level 2 is used by levels/30/level.yaml", output.ToString(), StringComparison.Ordinal);
        Assert.Equal(before, Directory.GetFiles(_root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).Select(f => (f, File.ReadAllText(f))));
    }

    [Theory]
    [InlineData("0")]
    [InlineData("31")]
    [InlineData("99")]
    public void A_number_outside_the_level_list_is_refused_and_nothing_is_written(string number)
    {
        // 0 and 31 lie just outside the two ends of the range 1 to 30.
        var before = Directory.GetFiles(_root, "*", SearchOption.AllDirectories).Length;
        var output = new StringWriter();
        Assert.Equal(2, NewLevelCommand.Run([number, _root], RepoPaths.Content, output));
        Assert.Contains("numbered 1 to 30", output.ToString(), StringComparison.Ordinal);
        Assert.Equal(before, Directory.GetFiles(_root, "*", SearchOption.AllDirectories).Length);
        Assert.False(File.Exists(Path.Combine(_root, "levels", number + ".yaml")));
    }

    // Both walkthroughs of the level reach their endings, and the content and level linters find nothing.
    private void PlaysAndLintsClean(int level)
    {
        // Folders pad the number to two digits but walkthrough names do not: level 7 gives
        // levels/07/walkthroughs/7-1.yaml. Each walkthrough gets a new player, so the second does
        // not inherit the state of the first.
        foreach (var walkthrough in new[] { $"levels/{level:00}/walkthroughs/{level}-1.yaml", $"levels/{level:00}/walkthroughs/{level}-2.yaml" })
        {
            using var player = new WalkthroughPlayer(_root);
            player.Play(walkthrough);
        }
        using (var h = new EngineHarness())
        {
            var (errors, _) = ContentLinter.Run(ContentServices.For(h.Engine, _root, typeof(GameServices).Assembly));
            // Checked by count rather than Assert.Empty so that a failure prints every message in
            // full.
            Assert.True(errors.Count == 0, string.Join("\n", errors.Select(e => e.Message)));
        }
        using (var log = Whimsy.Engine.Logging.EngineLog.Silent())
        {
            var engine = new Whimsy.Engine.GameEngine(log, TimeProvider.System, _root);
            var errors = Whimsy.Game.Levels.LevelLinter.Run(engine, ContentServices.For(engine, _root, typeof(GameServices).Assembly));
            Assert.True(errors.Count == 0, string.Join("\n", errors.Select(e => e.Message)));
        }
    }
}
