/*
 * Walks the game from the level list into a level and back twice, checking after each change which
 * clip is playing and at what volume, then checks the audio device's record of started clips for
 * the whole walk.
 */
using Whimsy.Engine.Audio;
using Whimsy.Game.Audio;
using Whimsy.Testing;

namespace Whimsy.Content.Tests;

/// <summary>Which music plays where in the game: the home music on the level list, the level music inside a level.</summary>
public sealed class GameMusicTests : IDisposable
{
    private readonly WalkthroughPlayer _game = new(RepoPaths.Content);

    public void Dispose() => _game.Dispose();

    private EngineHarness H => _game.Harness;

    /// <summary>
    /// A stopped source yields "(nothing)" even if it still holds a clip, so silence fails the
    /// comparisons with a readable value.
    /// </summary>
    private string Playing
    {
        get
        {
            var music = Whimsy.Game.Core.SceneServices.Of(H.Engine).Optional<SoundManager>()!.BackgroundMusic!;
            return music.IsPlaying ? music.Clip!.Path : "(nothing)";
        }
    }

    [Fact]
    public void A_level_plays_the_level_music_and_the_level_list_the_home_music_at_the_players_volume()
    {
        _game.OpenGameScene();
        var sound = Whimsy.Game.Core.SceneServices.Of(H.Engine).Optional<SoundManager>()!;
        H.AdvanceSeconds(1);
        Assert.Equal("sounds/music_home.ogg", Playing);
        sound.BackgroundMusicVolume = 0.6f;

        foreach (var level in new[] { 3, 3 })
        {
            _game.OpenLevel(level);
            H.AdvanceSeconds(1.5);
            Assert.Equal(("sounds/music_level.ogg", 0.6f), (Playing, sound.BackgroundMusic!.Volume));
            _game.BackToLevelList();
            H.AdvanceSeconds(1.5);
            Assert.Equal(("sounds/music_home.ogg", 0.6f), (Playing, sound.BackgroundMusic.Volume));
        }
        // Trimming turns "sounds/music_home.ogg" into "home"; one start on opening plus two per
        // round makes five, so a needless restart of the same track would fail here.
        var started = ((HeadlessAudioDevice)H.Engine.Audio.Device).Started.Select(s => s.Clip).Where(c => c.StartsWith("sounds/music", StringComparison.Ordinal));
        Assert.Equal(["home", "level", "home", "level", "home"], started.Select(c => c["sounds/music_".Length..^".ogg".Length]));
    }
}
