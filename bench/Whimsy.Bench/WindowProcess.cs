using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

/// <summary>
/// A game or bare-loop process under measurement: its output lines as they come, and at every
/// "Bench frame F allocated B" line a sample of its CPU times from /proc, taken as the line arrives.
/// </summary>
internal sealed class WindowProcess : IDisposable
{
    private const string FrameLine = "Bench frame ";

    private readonly Process _process;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly ConcurrentQueue<(TimeSpan At, string Line)> _lines = new();
    private readonly List<Sample> _samples = new();
    private readonly Lock _gate = new();

    /// <summary>One stats line with the process's times read right after it.</summary>
    public readonly record struct Sample(long Frame, long Allocated, long MainTicks, long ProcessTicks, TimeSpan At);

    private WindowProcess(Process process) => _process = process;

    public int Id => _process.Id;

    public static WindowProcess Start(string file, IEnumerable<string> args, IReadOnlyDictionary<string, string> env)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        foreach (var (k, v) in env) info.Environment[k] = v;
        var process = new Process { StartInfo = info };
        var run = new WindowProcess(process);
        process.OutputDataReceived += (_, e) => run.Take(e.Data);
        process.ErrorDataReceived += (_, e) => run.Take(e.Data);
        run._clock.Restart();
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return run;
    }

    private void Take(string? line)
    {
        if (line is null) return;
        var at = _clock.Elapsed;
        if (line.StartsWith(FrameLine, StringComparison.Ordinal) && line.Split(' ') is [_, _, var f, _, var b])
        {
            var (main, all) = Times();
            lock (_gate) _samples.Add(new Sample(long.Parse(f, CultureInfo.InvariantCulture), long.Parse(b, CultureInfo.InvariantCulture), main, all, at));
            return;
        }
        _lines.Enqueue((at, line));
    }

    /// <summary>Time from the start of the process to the first line holding <paramref name="text"/>, waiting up to <paramref name="patience"/>.</summary>
    public TimeSpan WaitFor(string text, TimeSpan patience)
    {
        var deadline = DateTime.UtcNow + patience;
        while (true)
        {
            foreach (var (at, line) in _lines)
                if (line.Contains(text, StringComparison.Ordinal)) return at;
            if (_process.HasExited && _process.WaitForExit(1000))
            {
                foreach (var (at, line) in _lines)
                    if (line.Contains(text, StringComparison.Ordinal)) return at;
                throw new InvalidOperationException($"The process ended ({_process.ExitCode}) before \"{text}\". Its last lines:\n{string.Join('\n', _lines.TakeLast(15).Select(l => l.Line))}");
            }
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"No \"{text}\" in {patience.TotalSeconds:0} s. Last lines:\n{string.Join('\n', _lines.TakeLast(15).Select(l => l.Line))}");
            Thread.Sleep(5);
        }
    }

    /// <summary>Whether some line so far holds <paramref name="text"/>.</summary>
    public bool Said(string text) => _lines.Any(l => l.Line.Contains(text, StringComparison.Ordinal));

    /// <summary>The lines so far that hold <paramref name="text"/>.</summary>
    public IEnumerable<string> Lines(string text) => _lines.Select(l => l.Line).Where(l => l.Contains(text, StringComparison.Ordinal)).ToList();

    /// <summary>Forgets the samples so far; the next ones start a measurement.</summary>
    public void ResetSamples()
    {
        lock (_gate) _samples.Clear();
    }

    public IReadOnlyList<Sample> Samples()
    {
        lock (_gate) return [.. _samples];
    }

    /// <summary>Resident memory now, in MiB.</summary>
    public double RssMiB() => StatusKiB("VmRSS:") / 1024.0;

    /// <summary>The most resident memory so far, in MiB.</summary>
    public double PeakRssMiB() => StatusKiB("VmHWM:") / 1024.0;

    private long StatusKiB(string field)
    {
        foreach (var line in File.ReadLines($"/proc/{_process.Id}/status"))
            if (line.StartsWith(field, StringComparison.Ordinal))
                return long.Parse(line[field.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        return 0;
    }

    // utime + stime of the main thread (its id is the process's) and of the whole process, in clock ticks.
    private (long Main, long Process) Times()
    {
        try
        {
            return (Ticks($"/proc/{_process.Id}/task/{_process.Id}/stat"), Ticks($"/proc/{_process.Id}/stat"));
        }
        catch (IOException)
        {
            return (0, 0);
        }
    }

    private static long Ticks(string statFile)
    {
        var text = File.ReadAllText(statFile);
        // The name in parentheses may hold spaces; the fields after it start with the state (field 3), so utime (14) and stime (15) are at 11 and 12.
        var rest = text[(text.LastIndexOf(')') + 2)..].Split(' ');
        return long.Parse(rest[11], CultureInfo.InvariantCulture) + long.Parse(rest[12], CultureInfo.InvariantCulture);
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.WaitForExit(10_000);
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
    }

    /// <summary>The clock ticks per second in which /proc reports a process's CPU time (100 where getconf cannot say).</summary>
    public static double ClockTicks()
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("getconf", "CLK_TCK") { RedirectStandardOutput = true })!;
            var text = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit();
            return double.Parse(text, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or System.ComponentModel.Win32Exception)
        {
            return 100;
        }
    }

    /// <summary>What a game's stats lines say over the next <paramref name="seconds"/>: the main thread's CPU per frame, the process's CPU per second of wall time, bytes allocated per frame, frames per second and the resident memory at the end.</summary>
    public sealed record Figures(double MainMsPerFrame, double ProcessCpuPerSecond, double BytesPerFrame, double Fps, double RssMiB);

    /// <summary>Samples the stats lines printed over the next <paramref name="seconds"/> (CPU times in clock ticks of <paramref name="ticksPerSecond"/>).</summary>
    public Figures Measure(double seconds, double ticksPerSecond)
    {
        ResetSamples();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        var s = Samples();
        if (s.Count < 3) throw new InvalidOperationException($"Only {s.Count} stats lines in {seconds} s.");
        var (first, last) = (s[0], s[^1]);
        var frames = last.Frame - first.Frame;
        var wall = (last.At - first.At).TotalSeconds;
        return new Figures(
            (last.MainTicks - first.MainTicks) / ticksPerSecond * 1000 / frames,
            (last.ProcessTicks - first.ProcessTicks) / ticksPerSecond / wall,
            (double)s.Skip(1).Sum(x => x.Allocated) / frames,
            frames / wall,
            RssMiB());
    }
}
