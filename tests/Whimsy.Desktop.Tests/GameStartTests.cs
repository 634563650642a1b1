using Whimsy.Engine;
using Whimsy.Testing;

namespace Whimsy.Desktop.Tests;

/// <summary>Composing the services on a start-up thread while the window opens.</summary>
public sealed class GameStartTests : IDisposable
{
    private readonly EngineHarness _h = new();

    public void Dispose() => _h.Dispose();

    [Fact]
    public async Task Work_composed_off_the_main_thread_sees_its_engine_and_what_it_awaits_continues_in_the_frame_loop()
    {
        int? continuedOn = null;
        var released = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var (engine, composed) = await GameStart.OffMainThread(() => _h.Engine, made =>
        {
            // A service that starts an asynchronous task during composition, as the save and version checks do.
            _ = Continue();
            return (GameEngine.Current, Environment.CurrentManagedThreadId);

            async Task Continue()
            {
                await released.Task;
                continuedOn = Environment.CurrentManagedThreadId;
            }
        });
        Assert.Same(_h.Engine, engine);
        Assert.Same(_h.Engine, composed.Current);
        Assert.NotEqual(Environment.CurrentManagedThreadId, composed.CurrentManagedThreadId);
        released.SetResult();
        // Without the frame loop's context the continuation would run on a pool thread at once.
        Thread.Sleep(50);
        Assert.Null(continuedOn);
        var stepping = Environment.CurrentManagedThreadId;
        _h.StepUntil(() => continuedOn is not null, maxFrames: 100);
        Assert.Equal(stepping, continuedOn);
    }

    [Fact]
    public async Task The_composition_warm_up_runs_to_its_end()
    {
        // Nothing awaits it in a run, so a document it cannot read or a registry it cannot check would fail unseen
        // and leave the start-up thread to pay for that code cold.
        await GameStart.WarmComposition().WaitAsync(TimeSpan.FromSeconds(30));
    }

    [Fact]
    public void The_home_page_is_logged_once_with_the_first_picture_that_shows_it()
    {
        var homePage = _h.Engine.CreateObject("HomePage", _h.Engine.CreateObject("StartScreen"));
        homePage.SetActive(false);
        var shown = GameStart.LogHomePageDrawn(_h.Engine);
        int Logged() => _h.Logs.Count(l => l.Message.StartsWith(GameStart.HomePageDrawnLine, StringComparison.Ordinal));
        // The loading look: the home page is there but hidden.
        shown();
        Assert.Equal(0, Logged());
        homePage.SetActive(true);
        shown();
        shown();
        Assert.Equal(1, Logged());
    }

    [Fact]
    public async Task A_folder_another_game_holds_leaves_the_preferences_closed_and_untouched()
    {
        var folder = Directory.CreateTempSubdirectory("whimsy-held-").FullName;
        try
        {
            var first = GameStart.OpenStorage(folder, _h.Log);
            var (held, notHeld) = await first.Save;
            using var _ = held;
            Assert.Null(notHeld);
            Assert.NotNull(await first.Preferences);
            File.Delete(Path.Combine(folder, "secret.key"));
            var second = GameStart.OpenStorage(folder, _h.Log);
            var (refused, inUse) = await second.Save;
            using var __ = refused;
            Assert.NotNull(inUse);
            Assert.Null(await second.Preferences);
            // Opening the preferences would have made the folder's secret again.
            Assert.False(File.Exists(Path.Combine(folder, "secret.key")));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task What_one_run_stores_the_next_run_opens()
    {
        var folder = Directory.CreateTempSubdirectory("whimsy-runs-").FullName;
        try
        {
            var first = GameStart.OpenStorage(folder, _h.Log);
            using (var save = (await first.Save).Save)
            {
                save.Write("SystemData", "{\"slots\":\"[0]\"}");
                (await first.Preferences)!.SetString("verifieg_name", "张三");
            }
            var second = GameStart.OpenStorage(folder, _h.Log);
            using (var save = (await second.Save).Save)
            {
                Assert.Equal("{\"slots\":\"[0]\"}", save.Read("SystemData"));
                Assert.Equal("张三", (await second.Preferences)!.GetString("verifieg_name"));
                Assert.Null(save.MovedAside);
            }
            Assert.Empty(Directory.GetFiles(folder, "*.broken-*"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_failure_in_composition_reaches_the_caller()
    {
        var failing = GameStart.OffMainThread<int>(() => _h.Engine, _ => throw new InvalidDataException("broken settings"));
        var e = await Assert.ThrowsAsync<InvalidDataException>(() => failing);
        Assert.Equal("broken settings", e.Message);
    }
}
