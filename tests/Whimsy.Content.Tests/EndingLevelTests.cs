using Whimsy.Engine.Audio;
using Whimsy.Game.Audio;
using Whimsy.Game.Screens;
using Whimsy.Testing;

namespace Whimsy.Content.Tests;

/// <summary>
/// The ending level's win plays as a finale: the door swings open, everyone met on the way comes out
/// one by one with their level's number, a sting and the finale's music, the finale panel in place of
/// the win panel (the win recorded as any level's), then the credits and the way home.
/// </summary>
public sealed class EndingLevelTests : IDisposable
{
    private readonly WalkthroughPlayer _game = new(RepoPaths.Content);

    public void Dispose() => _game.Dispose();

    private EngineHarness H => _game.Harness;

    private string Music
    {
        get
        {
            var music = Whimsy.Game.Core.SceneServices.Of(H.Engine).Optional<SoundManager>()!.BackgroundMusic!;
            return music.IsPlaying ? music.Clip!.Path : "(nothing)";
        }
    }

    private IEnumerable<string> Started => ((HeadlessAudioDevice)H.Engine.Audio.Device).Started.Select(s => s.Clip);

    [Fact]
    public void The_finale_brings_everyone_out_one_by_one_and_records_the_win_as_a_level_win_does()
    {
        var level = _game.OpenLevel(30);
        var guests = level.Find("View/Guests")!.Children;
        var shown = new List<string>();
        void Watch(double seconds)
        {
            for (var t = 0.0; t < seconds; t += 0.1)
            {
                H.AdvanceSeconds(0.1);
                foreach (var g in guests.Where(g => g.ActiveSelf && !shown.Contains(g.Name))) shown.Add(g.Name);
            }
        }
        var leaf = level.Find("View/DoorOpen/Leaf");
        foreach (var path in new[] { "View/PondPicture/LilyPad", "View/PondPicture/Key", "GetItemPanel", "View/Shelf/Bulb", "GetItemPanel", "Game/Control/Right" })
        {
            H.Click(level.Find(path)!);
            H.Step(2);
        }
        H.AdvanceSeconds(1);
        H.Drag(level.Find("Bag/Grids/Slot0")!, level.Find("View/Door")!.Rect.Center);
        var swing = new List<float>();
        for (var i = 0; i < 20; i++)
        {
            H.AdvanceSeconds(0.1);
            if (leaf!.ActiveInHierarchy) swing.Add(leaf.LocalScale.X);
        }
        Assert.True(swing.Any(x => x is > 0.2f and < 0.95f), "the leaf does not swing open: " + string.Join(" ", swing)); // not at once
        Assert.Equal(0.12f, swing[^1], 2f);

        H.Drag(level.Find("Bag/Grids/Slot0")!, level.Find("View/DoorOpen/Socket")!.Rect.Center);
        H.AdvanceSeconds(1);
        // the win is recorded as the finale begins, before anyone comes out: the level passed and the ending saved
        var data = _game.Services.Get<Whimsy.Game.Data.PlayerManager>().gameData;
        Assert.Contains("30-1", data.listEndingString);
        Assert.Equal(29, data.passMaxLevelIndex);
        Assert.Empty(shown);

        Watch(2);
        Assert.InRange(shown.Count, 1, guests.Count - 1); // they come one by one, not all at once
        // nobody can pan away from the parade
        Assert.False(level.Find("Game/Control/Left")!.ActiveSelf || level.Find("Game/Control/Right")!.ActiveSelf, "an arrow is still shown during the parade");
        Assert.Contains("levels/30/finale_sting.ogg", Started);
        Watch(8);
        Assert.Equal(guests.Select(g => g.Name), shown);
        foreach (var g in guests) Assert.Equal(g.Name[^2..].TrimStart('0'), g.Find("Level/Number")!.GetComponent<Whimsy.Engine.UI.Text>()!.Content);
        Assert.Equal("sounds/music_finale.ogg", Music);

        // the finale panel, never the win panel (nor the pop-up it asks for)
        Assert.True(H.Find("GameScreen/FinalePanel").ActiveSelf);
        Assert.False(H.Find("GameScreen/UIRoot/WinPanel").ActiveSelf);
        Assert.Equal("大团圆", H.TextOf("GameScreen/FinalePanel/Banner/Card/txtName"));
        Assert.Empty(H.Exceptions);
    }

    [Fact]
    public void After_the_finale_panel_the_credits_roll_to_the_finale_music_and_lead_home_to_the_home_music()
    {
        _game.Play("levels/30/walkthroughs/30-1.yaml");
        H.Click("GameScreen/FinalePanel/Banner/Credits");
        H.Step(2);
        Assert.False(H.Find("GameScreen/FinalePanel").ActiveSelf);
        Assert.True(H.Find("GameScreen/CreditsPanel").ActiveSelf);
        Assert.Empty(Whimsy.Game.Core.SceneServices.Of(H.Engine).Optional<GameSceneManager>()!.SceneRoot!.Children);
        var roll = H.Find("GameScreen/CreditsPanel/Mask/Roll");
        var start = roll.LocalPosition.Y;
        H.AdvanceSeconds(18);
        Assert.True(roll.LocalPosition.Y > start + 1200, "the credits did not roll");
        Assert.Equal("全剧终", H.TextOf("GameScreen/CreditsPanel/Mask/Roll/End"));
        Assert.Equal(10, H.Find("GameScreen/CreditsPanel/Mask/Roll/Cast").Children.Count);
        Assert.Equal("sounds/music_finale.ogg", Music);

        H.Click("GameScreen/CreditsPanel/Home");
        H.StepUntil(() => H.Engine.Scenes.ActiveSceneIndex == 0);
        H.AdvanceSeconds(1.5);
        Assert.Equal("sounds/music_home.ogg", Music);
        Assert.Empty(H.Exceptions);
    }
}
