/*
 * Checks sound playback and clip lengths on a headless device, with time advanced by the harness,
 * so nothing has to be heard or waited for. A source's end depends on its clip's length, which the
 * last test ties to the bytes of an Ogg file it builds itself. Errors are observed through the
 * harness's captured log.
 */
using System.Text;
using Whimsy.Engine.Audio;
using Whimsy.Engine.Logging;
using Whimsy.Testing;

namespace Whimsy.Engine.Tests.Audio;

public sealed class AudioTests : IDisposable
{
    private readonly EngineHarness _h = new();

    public void Dispose() => _h.Dispose();

    [Fact]
    public void A_one_shot_source_stops_after_its_clip_and_a_looping_one_goes_on_in_unscaled_time()
    {
        var clips = _h.Engine.Audio.Clips;
        var win = clips.Get("sounds/win.ogg");
        Assert.Equal(3.27f, win.Length, 2);

        var obj = _h.Engine.CreateObject("speaker");
        var once = obj.AddComponent<AudioSource>();
        once.Clip = win;
        var music = obj.AddComponent<AudioSource>();
        music.Clip = clips.Get("sounds/click.ogg");
        music.Loop = true;
        once.Play();
        music.Play();
        // With game time frozen, the one-shot source can reach its end only if playback follows
        // unscaled time.
        _h.Engine.Clock.TimeScale = 0f;

        // The two steps bracket the clip's 3.27 s: still playing at 3.2 s, stopped at 3.4 s.
        _h.AdvanceSeconds(3.2, 0.1f);
        Assert.True(once.IsPlaying);
        _h.AdvanceSeconds(0.2, 0.1f);
        Assert.False(once.IsPlaying);
        Assert.True(music.IsPlaying);
        // The device lists starts in order, and exactly two entries show that looping does not
        // count as a new start.
        Assert.Equal(["sounds/win.ogg", "sounds/click.ogg"], ((HeadlessAudioDevice)_h.Engine.Audio.Device).Started.Select(s => s.Clip));
    }

    [Fact]
    public void Missing_sounds_are_silent_and_logged_once()
    {
        var clip = _h.Engine.Audio.Clips.Get("sounds/none.wav");
        // The second lookup must return the same invalid clip. Two lookups and a Play together may
        // leave only one error in the log.
        Assert.Same(clip, _h.Engine.Audio.Clips.Get("sounds/none.wav"));
        Assert.False(clip.IsValid);
        var source = _h.Engine.CreateObject("s").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Single(_h.Logs, l => l.Level == LogLevel.Error && l.Message.Contains("sounds/none.wav"));
    }

    [Fact]
    public void Ogg_length_comes_from_the_last_granule_and_the_sample_rate()
    {
        // An identification header at 44.1 kHz and a last page whose granule is 88200 samples: 2 s.
        var bytes = new List<byte>();
        bytes.AddRange(Encoding.ASCII.GetBytes("OggS"));
        // Fills the rest of a 28-byte page header, 27 fixed bytes and a one-entry segment table,
        // so the identification packet begins where a real one would.
        bytes.AddRange(new byte[24]);
        bytes.Add(1);
        bytes.AddRange(Encoding.ASCII.GetBytes("vorbis"));
        bytes.AddRange(BitConverter.GetBytes(0));      // version
        bytes.Add(2);                                   // channels
        bytes.AddRange(BitConverter.GetBytes(44100));   // rate
        bytes.AddRange(new byte[16]);
        bytes.AddRange(Encoding.ASCII.GetBytes("OggS"));
        // Two bytes put the granule at offset 6 of the page, and the long literal after them gives
        // it its full 8 bytes.
        bytes.AddRange(new byte[2]);
        bytes.AddRange(BitConverter.GetBytes(88200L));
        bytes.AddRange(new byte[16]);
        var folder = Directory.CreateTempSubdirectory("whimsy-ogg-").FullName;
        try
        {
            File.WriteAllBytes(Path.Combine(folder, "tune.ogg"), bytes.ToArray());
            Assert.Equal(2f, new AudioLibrary(folder, _h.Log).Get("tune.ogg").Length, 3);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
