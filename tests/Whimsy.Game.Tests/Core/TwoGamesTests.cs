using Whimsy.Engine;
using Whimsy.Engine.Content;
using Whimsy.Engine.Drawing;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using Whimsy.Game.Audio;
using Whimsy.Game.Items;
using Whimsy.Game.Screens;
using Whimsy.Game.Tests.Nodes;
using Whimsy.Testing;

namespace Whimsy.Game.Tests.Core;

/// <summary>Two whole games in one process, stepped side by side on two threads, never see each other's single components or shared values.</summary>
public sealed class TwoGamesTests : IDisposable
{
    // Kept across scenes; each frame it notes what the single-component lookups answer in its engine.
    private sealed class Witness : Component
    {
        public readonly List<(GameSceneManager?, SoundManager?, EndingCollections?, MultiLanguageDataMgr?)> Seen = new();

        protected override void Awake() => Engine.Scenes.KeepAcrossScenes(SceneObject);

        protected override void Update()
            => Seen.Add((GameSceneManager.Instance, SoundManager.Instance, EndingCollections.Instance, MultiLanguageDataMgr.Instance));
    }

    private readonly NodeFixture _a = new();
    private readonly NodeFixture _b = new();

    public void Dispose()
    {
        _a.Dispose();
        _b.Dispose();
    }

    [Fact]
    public async Task Each_game_sees_only_its_own_scene_manager_sound_manager_and_gallery()
    {
        var games = new[] { _a, _b };
        var witnesses = games.Select(Start).ToArray();
        using var together = new Barrier(games.Length);
        // Every frame of one game is stepped while the other steps its own frame on the other thread.
        void Play(NodeFixture game)
        {
            // The start scene brings the sound manager and the text table and keeps them; the game scene follows.
            game.H.Engine.Scenes.LoadSceneAsync(0);
            Frame(game, together);
            game.H.Engine.Scenes.LoadSceneAsync(2);
            for (var i = 0; i < 60; i++) Frame(game, together);
        }
        await Task.WhenAll(Task.Run(() => Play(_a)), Task.Run(() => Play(_b)));

        for (var g = 0; g < games.Length; g++)
        {
            var engine = games[g].H.Engine;
            Assert.Equal(2, engine.Scenes.ActiveSceneIndex);
            var last = witnesses[g].Seen[^1];
            Assert.Same(Own<GameSceneManager>(engine), last.Item1);
            Assert.Same(Own<SoundManager>(engine), last.Item2);
            Assert.Same(Own<EndingCollections>(engine), last.Item3);
            Assert.Same(Own<MultiLanguageDataMgr>(engine), last.Item4);
            // On no frame did a lookup answer with the other game's component.
            Assert.All(witnesses[g].Seen, seen => Assert.All(new Component?[] { seen.Item1, seen.Item2, seen.Item3, seen.Item4 },
                c => Assert.True(c is null || c.Engine == engine)));
            Assert.Empty(games[g].H.Exceptions);
        }

        // An ending found in one game opens only that game's gallery cell.
        _a.Services.Get<CollectionManager>().AddCollection("ending1-1");
        _a.H.Step();
        _b.H.Step();
        Assert.True(Ending(_a, "1-1").bIsUnlock);
        Assert.False(Ending(_b, "1-1").bIsUnlock);

        // The values all blurs follow are each game's own: set in one game, the other's blurs keep theirs.
        var blurA = AddBlur(_a, downSample: 1, spread: 5f, iterations: 4);
        var blurB = AddBlur(_b, downSample: 3, spread: 2f, iterations: 2);
        _a.H.Step();
        _b.H.Step();
        using (_a.H.Engine.MakeCurrent()) (Blur.ChangeValue, Blur.ChangeValue2, Blur.ChangeValue3) = (0, 8f, 6);
        _a.H.Step();
        _b.H.Step();
        Assert.Equal(new BlurSettings(0, 8f, 6), blurA.GetComponent<BackdropBlur>()!.Settings);
        Assert.Equal(new BlurSettings(3, 2f, 2), blurB.GetComponent<BackdropBlur>()!.Settings);
        using (_b.H.Engine.MakeCurrent()) Assert.Equal((3, 2f, 2), (Blur.ChangeValue, Blur.ChangeValue2, Blur.ChangeValue3));
    }

    private static Blur AddBlur(NodeFixture game, int downSample, float spread, int iterations)
        => game.Make(new TemplateNode("Blur").With<Blur>(b => (b.DownSampleNum, b.BlurSpreadSize, b.BlurIterations) = (downSample, spread, iterations)))
            .GetComponent<Blur>()!;

    private static Witness Start(NodeFixture game)
    {
        ContentScenes.Register(game.H.Engine, ContentServices.For(game.H.Engine, RepoPaths.Content, typeof(Whimsy.Game.Core.GameServices).Assembly));
        return game.H.Engine.Instantiate(new ObjectTemplate(new TemplateNode("Witness").With<Witness>())).GetComponent<Witness>()!;
    }

    private static void Frame(NodeFixture game, Barrier together)
    {
        if (!together.SignalAndWait(TimeSpan.FromSeconds(30))) throw new TimeoutException("The other game stopped stepping.");
        game.H.Step();
    }

    // Found by walking this engine's own objects, not through any lookup.
    private static T Own<T>(GameEngine engine) where T : Component
        => engine.Roots.Select(r => r.GetComponentInChildren<T>(includeInactive: true)).Single(c => c is not null && !c.IsDestroyed)!;

    private static EndingCollection Ending(NodeFixture game, string id)
        => Own<EndingCollections>(game.H.Engine).listCollection.OfType<EndingCollection>().Single(e => e.strId == id);
}
