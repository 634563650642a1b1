/*
 * Plays each walkthrough file below the levels folder as its own theory case, and checks the other
 * way round that the endings in the text table have such a file. The case list is static and reads
 * only the disk, because xUnit collects it without a test instance. Each case then gets a new
 * player with a fresh save, so the cases do not depend on their order.
 */
using System.Globalization;
using Whimsy.Engine.Content;
using Whimsy.Engine.Scene;
using Whimsy.Engine.Storage;
using Whimsy.Game.Core;
using Whimsy.Game.Data;
using Whimsy.Game.Levels;
using Whimsy.Game.Screens;
using Whimsy.Testing;

namespace Whimsy.Content.Tests;

/// <summary>Every walkthrough of the shipped levels reaches its ending.</summary>
public sealed class WalkthroughTests : IDisposable
{
    private readonly WalkthroughPlayer _player = new(RepoPaths.Content);

    public void Dispose() => _player.Dispose();

    public static TheoryData<string> Walkthroughs()
    {
        var data = new TheoryData<string>();
        // Only files directly inside a "walkthroughs" folder count. Paths are made relative with
        // forward slashes, as Play takes them: levels/02/walkthroughs/2-1.yaml.
        foreach (var file in Directory.GetFiles(Path.Combine(RepoPaths.Content, "levels"), "*.yaml", SearchOption.AllDirectories)
                     .Where(f => Path.GetFileName(Path.GetDirectoryName(f)) == "walkthroughs").Order(StringComparer.Ordinal))
            data.Add(Path.GetRelativePath(RepoPaths.Content, file).Replace('\\', '/'));
        return data;
    }

    [Fact]
    public void Every_ending_of_a_made_level_has_a_walkthrough()
    {
        var endings = Newtonsoft.Json.JsonConvert.DeserializeObject<List<Dictionary<string, string>>>(TextTables.Read(RepoPaths.Content, "texts/endings.json"))!
            .Select(r => r["结局ID"]);
        // The id "2-1" gives level 2, folder "02" and the file 2-1.yaml in its walkthroughs.
        // Endings whose level has no folder are passed over, not reported.
        var missing = endings
            .Select(id => (id, folder: Path.Combine(RepoPaths.Content, "levels", int.Parse(id.Split('-')[0], CultureInfo.InvariantCulture).ToString("00", CultureInfo.InvariantCulture))))
            // Level 22 is a mini-game: its scripted player in the game tests reaches both endings.
            .Where(e => Directory.Exists(e.folder) && !e.id.StartsWith("22-", StringComparison.Ordinal))
            .Where(e => !File.Exists(Path.Combine(e.folder, "walkthroughs", e.id + ".yaml")))
            .Select(e => e.id).ToList();
        Assert.True(missing.Count == 0, "no walkthrough for the endings " + string.Join(", ", missing));
        // Three levels with two endings each make 6, a lower bound that fails if the file search
        // finds too little.
        Assert.True(Walkthroughs().Count >= 6, "levels 1–3 have two endings each");
    }

    [Theory]
    [MemberData(nameof(Walkthroughs))]
    public void The_walkthrough_reaches_its_ending(string file) => _player.Play(file);
}
