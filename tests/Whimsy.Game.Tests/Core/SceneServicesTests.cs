using System.Text.RegularExpressions;
using Whimsy.Game.Audio;
using Whimsy.Game.Core;
using Whimsy.Game.Screens;
using Whimsy.Testing;

namespace Whimsy.Game.Tests.Core;

public sealed class SceneServicesTests
{
    // The engine's per-engine registry is the scope's storage; game code reaches it only through the scope.
    private static readonly Regex EngineRegistry = new(@"\bSingletons\s*\.", RegexOptions.Compiled);

    private const string ScopeFile = "Core/SceneServices.cs";

    [Fact]
    public void Game_code_reaches_the_engine_registry_only_through_the_scene_services()
    {
        var source = Path.Combine(RepoPaths.Root, "src", "Whimsy.Game");
        var offences = new List<string>();
        foreach (var file in Directory.EnumerateFiles(source, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(source, file).Replace('\\', '/');
            if (relative == ScopeFile || relative.Split('/').Any(part => part is "bin" or "obj")) continue;
            var lines = File.ReadAllLines(file);
            for (var i = 0; i < lines.Length; i++)
            {
                var code = lines[i].Split("//")[0];
                if (EngineRegistry.IsMatch(code)) offences.Add($"src/Whimsy.Game/{relative}:{i + 1}: {lines[i].Trim()}");
            }
        }
        Assert.True(offences.Count == 0,
            "Reach services through [Inject] fields or SceneServices.Of(engine).Require/Optional, not the engine's Singletons:\n" + string.Join("\n", offences));
    }

    [Fact]
    public void A_missing_scene_service_is_an_error_that_says_where_it_belongs()
    {
        using var h = new EngineHarness();
        var panel = h.Engine.CreateObject("SettingsPanel").AddComponent<ConfigPanel>();
        var card = h.Engine.CreateObject("EndingCard").AddComponent<EndingCard>();

        var cases = new (Action Call, string Asker, string Missing, string Fix)[]
        {
            (panel.Mute, "ConfigPanel on SettingsPanel", "SoundManager", "scenes/start.yaml"),
            (card.Show, "EndingCard on EndingCard", "GameSceneManager", "scenes/game.yaml"),
            (() => SceneServices.Of(h.Engine).Require<GameLanguageManager>("the test"), "the test", "GameLanguageManager", "GameServices.Build"),
        };
        foreach (var (call, asker, missing, fix) in cases)
        {
            var error = Assert.Throws<InvalidOperationException>(call);
            Assert.StartsWith($"{asker} needs a {missing}, and there is none: ", error.Message);
            Assert.Contains(fix, error.Message);
        }
    }

    [Fact]
    public void A_destroyed_service_is_gone_and_each_engine_keeps_its_own()
    {
        using var h = new EngineHarness();
        using var other = new EngineHarness();
        var sound = h.Engine.CreateObject("Sound").AddComponent<SoundManager>();

        Assert.Same(sound, SceneServices.Of(h.Engine).Optional<SoundManager>());
        Assert.Null(SceneServices.Of(other.Engine).Optional<SoundManager>());

        sound.SceneObject.Destroy();
        h.Step();
        Assert.Null(SceneServices.Of(h.Engine).Optional<SoundManager>());
    }
}
