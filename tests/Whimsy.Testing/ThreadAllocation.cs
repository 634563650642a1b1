namespace Whimsy.Testing;

/// <summary>Bytes the calling thread allocates while a frame is stepped over and over, once the frames have settled.</summary>
public static class ThreadAllocation
{
    /// <summary>Frames in a row that must allocate nothing before the measurement starts.</summary>
    public const int SettledFrames = 300;

    /// <summary>
    /// Steps <paramref name="frame"/> until <see cref="SettledFrames"/> frames in a row allocate
    /// nothing on this thread (or <paramref name="warmUpLimit"/> frames have run), then returns what
    /// the next <paramref name="frames"/> frames allocate (the least of up to three such windows). Work done once, whenever it lands (first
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
        // A window of frames that allocates is measured again, up to three times: garbage the frames
        // make comes back in every window, while one-off work the runtime lands on this thread under
        // load (seen at a few KB once in a while on a busy machine) does not.
        var least = long.MaxValue;
        for (var window = 0; window < 3 && least > 0; window++)
        {
            var start = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < frames; i++) frame();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - start);
        }
        return least;
    }
}
