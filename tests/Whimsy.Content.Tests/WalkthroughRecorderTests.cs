/*
 * Plays level 2 by hand through one WalkthroughPlayer while a WalkthroughRecorder watches, then
 * replays the file it wrote through a second player. Both players run on a temporary copy of the
 * game content that lacks the 2-1 walkthrough, so the file checked at the end must come from the
 * recording. The recorder has to be ticking before the clicks begin, and its path has to be read
 * before the first player closes.
 */
using Whimsy.Game.Levels;
using Whimsy.Game.Screens;
using Whimsy.Testing;

namespace Whimsy.Content.Tests;

/// <summary>The window's walkthrough recorder: what a designer does by hand is written as a walkthrough that replays to the same ending.</summary>
public sealed class WalkthroughRecorderTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("whimsy-recorder-").FullName;

    public WalkthroughRecorderTests()
    {
        foreach (var file in Directory.EnumerateFiles(RepoPaths.Content, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(RepoPaths.Content, file);
            // The path is compared with forward slashes because Windows gives backslashes here.
            if (relative.Replace('\\', '/') == "levels/02/walkthroughs/2-1.yaml") continue;
            // File.Copy does not create folders, so each file's folder is made first; making one
            // that exists does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(_root, relative))!);
            File.Copy(file, Path.Combine(_root, relative));
        }
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void Clicks_and_a_drag_recorded_on_level_2_replay_to_its_win()
    {
        string? written;
        using (var player = new WalkthroughPlayer(_root))
        {
            var h = player.Harness;
            player.OpenLevel(2);
            // The designer has already tried something: the recording still starts from a fresh level.
            h.Click(Whimsy.Game.Core.SceneServices.Of(h.Engine).Optional<GameSceneManager>()!.SceneRoot!.Children.Single().Find("Room/Drawer")!);
            using var recorder = WalkthroughRecorder.Start(h.Engine, player.Services, _root);
            Assert.NotNull(recorder);
            // The recorder advances only as the harness steps frames, through this late system.
            h.Engine.AddLateSystem(recorder.Tick);
            h.AdvanceSeconds(GameSceneManager.LoadingSeconds + 0.3);
            // Looked up again after the loading wait, because the level clicked above is not the
            // one being recorded.
            var level = Whimsy.Game.Core.SceneServices.Of(h.Engine).Optional<GameSceneManager>()!.SceneRoot!.Children.Single();
            Assert.True(level.Find("Room/Drawer")!.ActiveInHierarchy);
            h.Click(level.Find("Room/Drawer")!);
            h.AdvanceSeconds(0.5);
            h.Click(level.Find("Room/TankLight")!);
            h.AdvanceSeconds(1);
            h.Click(level.Find("GetItemPanel")!);
            h.AdvanceSeconds(0.5);
            h.Drag(level.Find("Bag/Grids/Slot0")!, level.Find("Room/Lamp")!.Rect.Center);
            // The lamp lights, the win follows, and the recorder writes once the panel has settled.
            h.StepUntil(() => recorder.Written is not null, maxFrames: 600);
            written = recorder.Written;
        }
        Assert.Equal(Path.Combine(_root, "levels", "02", "walkthroughs", "2-1.yaml"), written);
        var text = File.ReadAllText(written!);
        // The match includes a bare \n, so the line ending counts too.
        Assert.Contains("ending: 2-1\nwin: true", text, StringComparison.Ordinal);
        Assert.Contains("onto: Room/Lamp", text, StringComparison.Ordinal);

        using var replay = new WalkthroughPlayer(_root);
        replay.Play("levels/02/walkthroughs/2-1.yaml");
    }
}
