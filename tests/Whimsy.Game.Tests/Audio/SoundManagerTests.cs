/*
 * Tests the sound manager against a headless audio device that records the clips it starts, so
 * playback can be checked without sound. The constructor puts one manager into the fixture's scene
 * after the save store is already up, which leaves its start-up waiting. Tests that need music
 * first issue a finished command under the save store's title, which releases that start-up. Time
 * moves only when the harness advances it, so fades and clip lengths can be checked at chosen
 * moments.
 */
using Whimsy.Engine.Audio;
using Whimsy.Engine.Scene;
using Whimsy.Game.Audio;
using Whimsy.Game.Core;
using Whimsy.Game.Nodes;
using Whimsy.Game.Tests.Nodes;

namespace Whimsy.Game.Tests.Audio;

public sealed class SoundManagerTests : IDisposable
{
    private readonly NodeFixture _f = new();
    private readonly SoundManager _sound;
    private readonly AudioClip _click;
    private readonly AudioClip _win;

    public SoundManagerTests()
    {
        _click = _f.H.Engine.Audio.Clips.Get("sounds/click.ogg");
        _win = _f.H.Engine.Audio.Clips.Get("sounds/win.ogg");
        var node = new TemplateNode("SoundManager").With<SoundManager>(s =>
        {
            s.StartBackgroundMusicAudioClip = _f.H.Engine.Audio.Clips.Get("sounds/music_home.ogg");
            // Keys and values are matched by position, and OnAfterLoad is called once both are
            // filled. Only Audio_Click gets a clip, which the tests use to tell a mapped sound
            // from an unmapped one.
            s.dictAudioClipDefault = new SoundManager.MyDictionary { _keys = [AudioTypeDefault.Audio_Click], _values = [_click] };
            s.dictAudioClipDefault.OnAfterLoad();
        });
        _sound = _f.Make(node).GetComponent<SoundManager>()!;
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The cast gives access to Started, the device's record of started clips; it holds only while
    /// the fixture runs on the headless device.
    /// </summary>
    private HeadlessAudioDevice Device => (HeadlessAudioDevice)_f.H.Engine.Audio.Device;

    [Fact]
    public void Busy_sources_make_the_pool_grow_and_a_finished_one_is_reused()
    {
        _sound.PlaySoundEffect(_win, false);
        _sound.PlaySoundEffect(_win, false);
        // The two win sounds still occupy their sources, so this third request needs a new one.
        _sound.PlaySoundEffect(_click, isLooping: true);
        Assert.Equal(3, _sound.EffectSounds.Count);

        _f.H.AdvanceSeconds(_win.Length + 0.1); // both win sounds have ended
        _sound.PlaySoundEffect(_click, false);
        Assert.Equal(3, _sound.EffectSounds.Count);
        // The first source is free again and is taken before the second, while the looping third
        // one is passed over.
        Assert.Same(_click, _sound.EffectSounds[0].Clip);
        Assert.True(_sound.EffectSounds[2].IsPlaying); // the looping one stays busy

        // A number outside the enum is ignored just like a named sound without a clip: no
        // exception and no extra source.
        _sound.PlaySoundEffect((AudioTypeDefault)42);
        _sound.PlaySoundEffect(AudioTypeDefault.Audio_Lose); // no clip: nothing
        Assert.Equal(3, _sound.EffectSounds.Count);
    }

    [Fact]
    public void Volumes_are_restored_after_the_save_store_and_mute_toggles_each_and_saves()
    {
        var sh = _f.Save;
        // The fixture's save store was ready before this manager existed: it waits for a later completion.
        Assert.Equal(1f, _sound.EffectSoundVolume);
        _sound.BackgroundMusicVolume = 0.4f;
        _sound.EffectSoundVolume = 0f;
        // Each channel flips on its own: the music goes from 0.4 to 0, while the effects, already
        // at 0, come back at 1.
        _sound.Mute();
        Assert.Equal((0f, 1f), (_sound.BackgroundMusicVolume, _sound.EffectSoundVolume));
        // The fallback of -1 is no possible volume, so a value that was never saved cannot pass
        // for a saved one. The next check reads the library to see that it was written there too.
        Assert.Equal(1f, sh.GetValue(sh.SystemTitles.EffectSoundVolumeTitle, -1f));
        Assert.Contains("EffectSoundVolume", _f.Library.Read("SystemData")!);

        _sound.BackgroundMusicVolume = 0.7f;
        // Undo returns to the last saved state, the 0 stored by Mute, and not to the 0.4 set
        // before it.
        _sound.Undo();
        Assert.Equal(0f, _sound.BackgroundMusicVolume);
    }

    [Fact]
    public void With_no_start_delay_the_music_starts_as_the_save_store_is_ready_and_no_queue_line_waits_a_frame_for_it()
    {
        var ch = _f.Services.Get<CommandHandler>();
        // Stands for a later completion of the save store. No step follows, so the checks below
        // show that the music starts within this very call.
        ch.ExecuteCommand(CompletionSignal.Done(), CommandHandler.ExecuteType.AddToQueue, Whimsy.Game.Data.SaveHandler.InitTitle, 5);
        Assert.Contains(_f.H.Logs, l => l.Message == "InitialSoundControllerEnd");
        Assert.True(_sound.BackgroundMusic!.IsPlaying);
        Assert.All(ch.ActionQueueDic.Values, q => Assert.Empty(q.ActionQueue));
    }

    [Fact]
    public void The_start_routine_runs_after_the_save_store_and_plays_the_music()
    {
        var ch = _f.Services.Get<CommandHandler>();
        ch.ExecuteCommand(CompletionSignal.Done(), CommandHandler.ExecuteType.AddToQueue, Whimsy.Game.Data.SaveHandler.InitTitle, 5);
        // The steps give the start routine frames to run in; the test then also checks that the
        // device was asked for the clip set in the constructor.
        _f.H.Step(2);
        Assert.Contains(_f.H.Logs, l => l.Message == "InitialSoundControllerEnd");
        Assert.True(_sound.BackgroundMusic!.IsPlaying);
        Assert.Contains(Device.Started, s => s.Clip == "sounds/music_home.ogg");
    }

    [Fact]
    public void A_second_manager_removes_itself_and_node_clicks_play_the_click()
    {
        var second = _f.Make(new TemplateNode("Second").With<SoundManager>());
        _f.H.Step();
        Assert.True(second.IsDestroyed);
        // Instance is looked up through the current engine, so the engine must be made current
        // around the read.
        using (_f.H.Engine.MakeCurrent()) Assert.Same(_sound, SoundManager.Instance);

        var button = _f.Make(NodeFixture.Node("Knob", n => n.NodeHasClickEvent = true).With<Whimsy.Engine.UI.Image>());
        _f.H.Click(button);
        Assert.Contains(Device.Started, s => s.Clip == "sounds/click.ogg");
    }

    private void StartMusic()
    {
        // Repeats the save store's completion so that the waiting manager starts up, and checks
        // the result here so that a fade test cannot go on without music.
        var ch = _f.Services.Get<CommandHandler>();
        ch.ExecuteCommand(CompletionSignal.Done(), CommandHandler.ExecuteType.AddToQueue, Whimsy.Game.Data.SaveHandler.InitTitle, 5);
        _f.H.Step(2);
        Assert.True(_sound.BackgroundMusic!.IsPlaying);
    }

    /// <summary>
    /// Reads the clip on the music source, which remains the old one until its fade-out is over.
    /// </summary>
    private string Playing => _sound.BackgroundMusic!.IsPlaying ? _sound.BackgroundMusic.Clip!.Path : "(nothing)";

    [Fact]
    public void The_music_cross_fades_to_a_new_clip_and_comes_back_at_the_players_volume()
    {
        var level = _f.H.Engine.Audio.Clips.Get("sounds/music_level.ogg");
        StartMusic();
        _sound.BackgroundMusicVolume = 0.5f;

        // The given time covers each half of the switch: 0.5 seconds out, then 0.5 seconds in. The
        // samples at 0.25 and 0.75 seconds fall in the middle of each half, and at 1.25 seconds
        // the fade is over.
        _sound.PlayBackgroundMusic(level, 0.5f);
        _f.H.AdvanceSeconds(0.25);
        Assert.Equal("sounds/music_home.ogg", Playing);
        Assert.InRange(_sound.BackgroundMusic!.Volume, 0.1f, 0.4f); // fading out
        Assert.Equal(0.5f, _sound.BackgroundMusicVolume); // the setting is not the fade
        _f.H.AdvanceSeconds(0.5);
        Assert.Equal("sounds/music_level.ogg", Playing);
        Assert.InRange(_sound.BackgroundMusic.Volume, 0.05f, 0.45f); // fading in
        _f.H.AdvanceSeconds(0.5);
        Assert.Equal(0.5f, _sound.BackgroundMusic.Volume);

        // asked again for what plays: it plays on, not started over
        var started = Device.Started.Count;
        _sound.PlayBackgroundMusic(level, 0.5f);
        _f.H.AdvanceSeconds(1.2);
        Assert.Equal(started, Device.Started.Count);

        // away and straight back mid-fade, then the player turns the music up during the fade
        _sound.PlayBackgroundMusic(_f.H.Engine.Audio.Clips.Get("sounds/music_home.ogg"), 0.5f);
        _f.H.AdvanceSeconds(0.2);
        _sound.PlayBackgroundMusic(level, 0.5f);
        _f.H.AdvanceSeconds(0.1);
        _sound.BackgroundMusicVolume = 0.8f;
        // Saving in mid-fade must store the player's 0.8 and not the momentary volume of the
        // source.
        _sound.Save();
        _f.H.AdvanceSeconds(1.2);
        Assert.Equal(("sounds/music_level.ogg", 0.8f), (Playing, _sound.BackgroundMusic.Volume));
        Assert.Equal(started, Device.Started.Count);
        var sh = _f.Save;
        Assert.Equal(0.8f, sh.GetValue(sh.SystemTitles.BackgroundMusicVolumeTitle, -1f));

        // a silenced player stays silent through a switch
        _sound.BackgroundMusicVolume = 0f;
        // The clip still changes at volume 0; the fade-in rises to the player's setting, which
        // here is silence.
        _sound.PlayBackgroundMusic(_f.H.Engine.Audio.Clips.Get("sounds/music_finale.ogg"), 0.5f);
        _f.H.AdvanceSeconds(1.2);
        Assert.Equal(("sounds/music_finale.ogg", 0f), (Playing, _sound.BackgroundMusic.Volume));
    }

    [Fact]
    public void Music_asked_for_before_start_up_is_the_music_start_up_plays()
    {
        _sound.PlayBackgroundMusic(_f.H.Engine.Audio.Clips.Get("sounds/music_level.ogg"), 0.5f);
        _f.H.AdvanceSeconds(1);
        // The request is only remembered: a full second passes, longer than the fade, and no music
        // clip has started.
        Assert.DoesNotContain(Device.Started, s => s.Clip.StartsWith("sounds/music", StringComparison.Ordinal));
        StartMusic();
        // Single also proves that the default home music was never started, not even briefly
        // before the requested clip.
        Assert.Equal("sounds/music_level.ogg", Device.Started.Single(s => s.Clip.StartsWith("sounds/music", StringComparison.Ordinal)).Clip);
    }
}
