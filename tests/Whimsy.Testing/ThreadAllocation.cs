namespace Whimsy.Testing;

/// <summary>Bytes the calling thread allocates while a frame is stepped over and over, once the frames have settled.</summary>
public static class ThreadAllocation
{
    /// <summary>Frames in a row that must allocate nothing before the measurement starts.</summary>
    public const int SettledFrames = 300;

    /// <summary>
    /// Steps <paramref name="frame"/> until <see cref="SettledFrames"/> frames in a row allocate
    /// nothing on this thread (or <paramref name="warmUpLimit"/> frames have run), then returns what
    /// the next <paramref name="frames"/> frames allocate. Work done once, whenever it lands (first
    /// calls, caches filling, a continuation that a busy machine delivers late), stays out of the
    /// figure; garbage made every frame, or every few hundred frames, never lets the frames settle
    /// and is measured.
    /// </summary>
    public static long OverFrames(Action frame, int frames = 1000, int warmUpLimit = 20_000)
    {
        ArgumentNullException.ThrowIfNull(frame);
        for (int i = 0, quiet = 0; i < warmUpLimit && quiet < SettledFrames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            frame();
            quiet = GC.GetAllocatedBytesForCurrentThread() == before ? quiet + 1 : 0;
        }
        var start = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++) frame();
        return GC.GetAllocatedBytesForCurrentThread() - start;
    }
}
