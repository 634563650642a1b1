using Whimsy.Engine.Logging;

namespace Whimsy.Engine.Tests.Logging;

public sealed class EngineLogTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("whimsy-log-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_log_on_a_full_disk_loses_its_lines_but_never_the_game()
    {
        // Today's log file leads to /dev/full: every write and the last flush fail with "no space left", also for root.
        File.CreateSymbolicLink(Path.Combine(_folder, $"whimsy-{DateTime.Now:yyyyMMdd}.log"), "/dev/full");
        var log = EngineLog.Create(_folder, LogLevel.Log);
        var heard = new List<string>();
        log.MessageReceived += (message, _, _) => heard.Add(message);

        log.Log("Whimsy starting");
        log.LogError(new string('x', 100_000));

        log.Dispose();
        Assert.Equal(2, heard.Count);
    }
}
