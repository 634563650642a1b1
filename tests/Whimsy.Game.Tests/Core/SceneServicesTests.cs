/*
 * Covers how components obtain scene services: through [Inject] fields filled by FieldInjector,
 * and through SceneServices.Of(engine) with Require or Optional. Small components play the service
 * and the asker; one service registers itself and another has to be found by walking the scene.
 * Several tests replace or destroy a scene to check that a service on its way out is no longer
 * handed out. One test reads the game's source text instead, to keep access to the engine registry
 * inside a single file.
 */
using System.Text.RegularExpressions;
using Microsoft.Extensions.DependencyInjection;
using Whimsy.Engine.Scene;
using Whimsy.Game.Audio;
using Whimsy.Game.Core;
using Whimsy.Game.Screens;
using Whimsy.Testing;

namespace Whimsy.Game.Tests.Core;

public sealed class SceneServicesTests
{
    // The engine's per-engine registry is the scope's storage; game code reaches it only through the scope.
    private static readonly Regex EngineRegistry = new(@"\bSingletons\s*\.", RegexOptions.Compiled);

    /// <summary>
    /// The one source file exempt from the scan below, written relative to src/Whimsy.Game with
    /// forward slashes.
    /// </summary>
    private const string ScopeFile = "Core/SceneServices.cs";

    /// <summary>
    /// Registers in Awake and unregisters in OnDestroy, so between Destroy and the actual removal
    /// it is still registered although its scene is leaving. The first test depends on that gap.
    /// </summary>
    [SceneService("the test's scene holds a Boss")]
    private sealed class Boss : Component
    {
        protected override void Awake() => SceneServices.Of(Engine).Register(this);

        protected override void OnDestroy() => SceneServices.Of(Engine).Unregister(this);
    }

    private sealed class NeedsBoss : Component
    {
        [Inject] public Boss? _boss;
    }

    [Fact]
    public void The_injector_serves_a_registered_scene_service_but_not_one_leaving_with_its_scene()
    {
        using var h = new EngineHarness();
        // An empty provider: whatever the injector finds here must come from the scene side.
        using var registry = new ServiceCollection().BuildServiceProvider();
        h.Engine.Injector = new FieldInjector(registry, h.Engine);
        var first = h.Engine.Instantiate(new ObjectTemplate(new TemplateNode("FirstScene").With<Boss>())).GetComponent<Boss>()!;
        // Kept elsewhere (another root, not under the new scene): found through the scope.
        var keeper = h.Engine.Instantiate(new ObjectTemplate(new TemplateNode("Later").With<NeedsBoss>())).GetComponent<NeedsBoss>()!;
        Assert.Same(first, keeper._boss);

        // The scene is replaced within one step: its boss is still alive but leaving, and the new
        // scene's own boss serves it, though it comes after the asker and has not woken yet.
        first.SceneObject.Destroy();
        // No step runs after Destroy, so the old boss hasn't been removed yet. Door precedes Boss
        // in the tree, which forces the injector to look ahead in the subtree being created.
        var next = h.Engine.Instantiate(new ObjectTemplate(new TemplateNode("NextScene").Add(new TemplateNode("Door").With<NeedsBoss>()).Add(new TemplateNode("Boss").With<Boss>())));
        Assert.Same(next.Find("Boss")!.GetComponent<Boss>(), next.Find("Door")!.GetComponent<NeedsBoss>()!._boss);
    }

    // A scene service that never registers: every asker's injection finds it by walking the scene.
    [SceneService("the test's scene holds a Lamp")]
    private sealed class Lamp : Component
    {
    }

    private sealed class NeedsLamp : Component
    {
        [Inject] public Lamp? _lamp;
    }

    /// <summary>
    /// Sharing saves Window a second walk after Door's, but the shared result must end with its
    /// subtree. If it were kept, the askers of NextScene would receive the lamp of FirstScene.
    /// </summary>
    [Fact]
    public void The_askers_of_one_subtree_share_what_the_walk_found_and_the_next_subtree_walks_again()
    {
        using var h = new EngineHarness();
        using var registry = new ServiceCollection().BuildServiceProvider();
        h.Engine.Injector = new FieldInjector(registry, h.Engine);
        // Both scenes have the same shape, with the lamp after both askers, so its position can't
        // explain a difference between them.
        static ObjectTemplate Scene(string name) => new(new TemplateNode(name)
            .Add(new TemplateNode("Door").With<NeedsLamp>())
            .Add(new TemplateNode("Window").With<NeedsLamp>())
            .Add(new TemplateNode("Lamp").With<Lamp>()));
        var first = h.Engine.Instantiate(Scene("FirstScene"));
        var firstLamp = first.Find("Lamp")!.GetComponent<Lamp>();
        Assert.Same(firstLamp, first.Find("Door")!.GetComponent<NeedsLamp>()!._lamp);
        Assert.Same(firstLamp, first.Find("Window")!.GetComponent<NeedsLamp>()!._lamp);

        first.Destroy();
        var next = h.Engine.Instantiate(Scene("NextScene"));
        var nextLamp = next.Find("Lamp")!.GetComponent<Lamp>();
        // Guards the two checks after it: they would prove nothing if both scenes had the same
        // lamp.
        Assert.NotSame(firstLamp, nextLamp);
        Assert.Same(nextLamp, next.Find("Door")!.GetComponent<NeedsLamp>()!._lamp);
        Assert.Same(nextLamp, next.Find("Window")!.GetComponent<NeedsLamp>()!._lamp);
    }

    /// <summary>
    /// Scans source files line by line, since a compiled call wouldn't show which file it was
    /// written in. The pattern needs a dot after the name, so "engine.Singletons.Get" is reported
    /// and a bare "Singletons" isn't.
    /// </summary>
    [Fact]
    public void Game_code_reaches_the_engine_registry_only_through_the_scene_services()
    {
        var source = Path.Combine(RepoPaths.Root, "src", "Whimsy.Game");
        var offences = new List<string>();
        foreach (var file in Directory.EnumerateFiles(source, "*.cs", SearchOption.AllDirectories))
        {
            // Separators are unified so that the comparison with ScopeFile and the split into
            // folders work on every platform.
            var relative = Path.GetRelativePath(source, file).Replace('\\', '/');
            if (relative == ScopeFile || relative.Split('/').Any(part => part is "bin" or "obj")) continue;
            var lines = File.ReadAllLines(file);
            for (var i = 0; i < lines.Length; i++)
            {
                // Whatever follows the first "//" is cut off, so a comment may mention the
                // registry without being reported.
                var code = lines[i].Split("//")[0];
                if (EngineRegistry.IsMatch(code)) offences.Add($"src/Whimsy.Game/{relative}:{i + 1}: {lines[i].Trim()}");
            }
        }
        // The message lists the offending places with their line numbers, counted from 1, so a
        // failure can be acted on directly.
        Assert.True(offences.Count == 0,
            "Reach services through [Inject] fields or SceneServices.Of(engine).Require/Optional, not the engine's Singletons:\n" + string.Join("\n", offences));
    }

    [Fact]
    public void A_missing_scene_service_is_an_error_that_says_where_it_belongs()
    {
        using var h = new EngineHarness();
        // The engine holds just the two askers, so each service they need is missing.
        var panel = h.Engine.CreateObject("SettingsPanel").AddComponent<ConfigPanel>();
        var card = h.Engine.CreateObject("EndingCard").AddComponent<EndingCard>();

        // Scene services are expected to name the scene file they belong in, while
        // GameLanguageManager, which comes from the service set, points to GameServices.Build.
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
        // The second engine never receives a SoundManager, so a result from it would mean that
        // registrations leak between engines.
        using var other = new EngineHarness();
        var sound = h.Engine.CreateObject("Sound").AddComponent<SoundManager>();

        Assert.Same(sound, SceneServices.Of(h.Engine).Optional<SoundManager>());
        Assert.Null(SceneServices.Of(other.Engine).Optional<SoundManager>());

        sound.SceneObject.Destroy();
        // Destroy takes effect as the engine steps; after that, Optional reports the absence as
        // null where Require would throw.
        h.Step();
        Assert.Null(SceneServices.Of(h.Engine).Optional<SoundManager>());
    }
}
