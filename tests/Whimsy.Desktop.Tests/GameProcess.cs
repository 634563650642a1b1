using System.Collections.Concurrent;
using System.Diagnostics;
using System.Reflection;

namespace Whimsy.Desktop.Tests;

/// <summary>
/// The real game program (whimsy) or the designer's program (whimsy-studio), started in its own process on
/// the test's display, with its output collected.
/// </summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    /// <summary>
    /// Filled by output callbacks while tests read it, hence the concurrent queue. Nothing is
    /// removed, so a line can still be found long after it arrived.
    /// </summary>
    private readonly ConcurrentQueue<string> _lines = new();
    /// <summary>
    /// Gains one permit per line, but serves only as a wake-up signal: a waiter may find its line
    /// without taking a permit, so spare permits just cause another search.
    /// </summary>
    private readonly SemaphoreSlim _lineArrived = new(0);

    private GameProcess(Process process)
    {
        _process = process;
        // Both handlers are attached before reading begins, so no early line is missed. The
        // streams share one queue, and the order between them is only the order in which the
        // callbacks ran.
        _process.OutputDataReceived += (_, e) => Collect(e.Data);
        _process.ErrorDataReceived += (_, e) => Collect(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public int Id => _process.Id;

    public IEnumerable<string> Lines => _lines;

    public static GameProcess Start(string dataDir, params string[] args)
    {
        // Fails at once with a hint instead of letting a later wait run out.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("The window tests need a display: run them under xvfb-run -a.");
        return Run(["--data-dir", dataDir, .. args]);
    }

    /// <summary>Starts the game in a window with the settings of <paramref name="environment"/> ("WHIMSY_Section__Key" → value).</summary>
    public static GameProcess StartWith(string dataDir, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("The window tests need a display: run them under xvfb-run -a.");
        return Run(environment, ["--data-dir", dataDir, .. args]);
    }

    /// <summary>Starts the program with exactly <paramref name="args"/>.</summary>
    public static GameProcess Run(params string[] args) => Run(new Dictionary<string, string>(), args);

    /// <summary>Starts the program with exactly <paramref name="args"/> and the variables of <paramref name="environment"/> set.</summary>
    public static GameProcess Run(IReadOnlyDictionary<string, string> environment, params string[] args) => Launch(ProgramPath("Whimsy.Desktop", "whimsy.dll"), environment, args);

    /// <summary>Starts the designer's program with exactly <paramref name="args"/>.</summary>
    public static GameProcess Studio(params string[] args) => Studio(new Dictionary<string, string>(), args);

    /// <summary>Starts the designer's program with exactly <paramref name="args"/> and the variables of <paramref name="environment"/> set.</summary>
    public static GameProcess Studio(IReadOnlyDictionary<string, string> environment, params string[] args) =>
        Launch(ProgramPath("Whimsy.Studio", "whimsy-studio.dll"), environment, args);

    private static GameProcess Launch(string program, IReadOnlyDictionary<string, string> environment, string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Every press and release the game receives is logged, so a click is known to have arrived.
        info.Environment["WHIMSY_Host__LogPointer"] = "true";
        foreach (var (key, value) in environment) info.Environment[key] = value;
        info.ArgumentList.Add(program);
        foreach (var a in args) info.ArgumentList.Add(a);
        return new GameProcess(Process.Start(info) ?? throw new InvalidOperationException("dotnet did not start."));
    }

    /// <summary>
    /// Searches from the first line on, so a match printed before the call returns immediately. To
    /// wait for a repeat, take Count first and use WaitForCount.
    /// </summary>
    public string WaitForLine(string fragment, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (true)
        {
            var hit = _lines.FirstOrDefault(l => l.Contains(fragment, StringComparison.Ordinal));
            if (hit is not null) return hit;
            var left = deadline - DateTime.UtcNow;
            // Gives up when time has run out, or when the game has exited and no further line
            // arrives within 200 ms. That grace lets output still in the pipes be searched, yet a
            // crashed game fails the test early instead of using up the whole timeout.
            if (left <= TimeSpan.Zero || _process.HasExited && !_lineArrived.Wait(200))
                throw new TimeoutException($"No line containing \"{fragment}\". Output so far:\n{string.Join('\n', _lines)}");
            // Sleeps at most 250 ms, or less when less is left, so an exit is noticed even if
            // nothing more is printed.
            _lineArrived.Wait(left < TimeSpan.FromMilliseconds(250) ? left : TimeSpan.FromMilliseconds(250));
        }
    }

    /// <summary>How many lines so far contain <paramref name="fragment"/>.</summary>
    public int Count(string fragment) => _lines.Count(l => l.Contains(fragment, StringComparison.Ordinal));

    /// <summary>Waits until <paramref name="count"/> lines contain <paramref name="fragment"/>.</summary>
    public void WaitForCount(string fragment, int count, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        // The count covers the whole run, not just lines after the call: with 3 presses already
        // logged, waiting for the next one means asking for 4.
        while (Count(fragment) < count)
        {
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || _process.HasExited && !_lineArrived.Wait(200))
                throw new TimeoutException($"Fewer than {count} lines containing \"{fragment}\". Output so far:\n{string.Join('\n', _lines)}");
            _lineArrived.Wait(left < TimeSpan.FromMilliseconds(250) ? left : TimeSpan.FromMilliseconds(250));
        }
    }

    public int WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
            throw new TimeoutException($"The game did not exit. Output:\n{string.Join('\n', _lines)}");
        // The timed wait can return before the output callbacks are done; this one also waits for
        // the end of both streams, so Lines is complete when the exit code is returned.
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            // the next test's window must not share the display with this one
            _process.WaitForExit(5000);
        }
        _process.Dispose();
        _lineArrived.Dispose();
    }

    private void Collect(string? line)
    {
        // Null marks the end of a stream; an empty line arrives as an empty string and is kept.
        if (line is null) return;
        // Queued before the release, so a waiter that wakes finds the line already there.
        _lines.Enqueue(line);
        _lineArrived.Release();
    }

    private static string ProgramPath(string project, string file)
    {
        var configuration = typeof(GameProcess).Assembly.GetCustomAttribute<BuildConfigurationAttribute>()!.Configuration;
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Whimsy.slnx"))) dir = dir.Parent;
        if (dir is null) throw new InvalidOperationException("Whimsy.slnx not found above the test folder.");
        var path = Path.Combine(dir.FullName, "src", project, "bin", configuration, "net10.0", file);
        return File.Exists(path) ? path : throw new FileNotFoundException("Build the solution first.", path);
    }
}
