using Whimsy.Engine.Logging;
using Whimsy.Engine.Time;

namespace Whimsy.Engine.Audio;

/// <summary>The engine's sound: its clips and the device that plays them (silent until a backend brings a sound card).</summary>
public sealed class AudioSystem
{
    private readonly GameClock _clock;
    private IAudioDevice _device = new HeadlessAudioDevice();

    internal AudioSystem(string contentRoot, GameClock clock, EngineLog log)
    {
        _clock = clock;
        Clips = new AudioLibrary(contentRoot, log);
    }

    /// <summary>Clips by resource path.</summary>
    public AudioLibrary Clips { get; }

    /// <summary>The device sources play on; set it before any source plays.</summary>
    public IAudioDevice Device
    {
        get => _device;
        set => _device = value ?? throw new ArgumentNullException(nameof(value));
    }

    internal void Tick() => _device.Tick(_clock.UnscaledDeltaTime);
}
