using System.Diagnostics;
using System.Globalization;
using Serilog;
using Serilog.Events;

namespace Whimsy.Engine.Logging;

/// <summary>
/// The engine log. Every entry goes to the logging library (console and a rolling file where
/// configured) and to <see cref="MessageReceived"/>, whatever the minimum level of the sinks.
/// Safe to call from any thread; the hook runs on the calling thread.
/// </summary>
public sealed class EngineLog : IDisposable
{
    private readonly Serilog.Core.Logger _logger;

    /// <summary>Creates a log that writes to <paramref name="logger"/>; the log owns and disposes it.</summary>
    public EngineLog(Serilog.Core.Logger logger) => _logger = logger ?? throw new ArgumentNullException(nameof(logger));

    /// <summary>A log with no sinks: entries reach only the hook. For tests and tools.</summary>
    public static EngineLog Silent() => new(new LoggerConfiguration().CreateLogger());

    /// <summary>
    /// The game's log: console, and a file per day in <paramref name="logFolder"/> (kept for
    /// seven days, rolled over at 10 MB) when a folder is given.
    /// </summary>
    public static EngineLog Create(string? logFolder, LogLevel minimumLevel)
    {
        const string template = "{Timestamp:HH:mm:ss.fff} [{Level:u3}] {Message:lj}{NewLine}{Exception}";
        var configuration = new LoggerConfiguration()
            .MinimumLevel.Is(ToSerilog(minimumLevel))
            .WriteTo.Console(outputTemplate: template, formatProvider: CultureInfo.InvariantCulture);
        if (logFolder is not null && CanUse(logFolder))
        {
            configuration = configuration.WriteTo.File(
                Path.Combine(logFolder, "whimsy-.log"),
                outputTemplate: "{Timestamp:yyyy-MM-dd HH:mm:ss.fff} [{Level:u3}] {Message:lj}{NewLine}{Exception}",
                formatProvider: CultureInfo.InvariantCulture,
                rollingInterval: RollingInterval.Day,
                retainedFileCountLimit: 7,
                fileSizeLimitBytes: 10 * 1024 * 1024,
                rollOnFileSizeLimit: true);
        }
        return new EngineLog(configuration.CreateLogger());
    }

    // A folder that cannot be made (read-only, full, a file in the way) leaves the log on the console only.
    private static bool CanUse(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The log folder {folder} cannot be used ({e.Message}); logging to the console only");
            return false;
        }
    }

    /// <summary>Raised for every entry with (message, stack trace, level). The stack trace is empty for plain messages.</summary>
    public event Action<string, string, LogLevel>? MessageReceived;

    /// <summary>Writes a plain message.</summary>
    public void Log(string message) => Write(LogLevel.Log, message, string.Empty, null);

    /// <summary>Writes a warning.</summary>
    public void LogWarning(string message) => Write(LogLevel.Warning, message, CallerStack(), null);

    /// <summary>Writes an error.</summary>
    public void LogError(string message) => Write(LogLevel.Error, message, CallerStack(), null);

    /// <summary>Writes a caught exception, with what was being done when it happened.</summary>
    public void LogException(Exception exception, string? context = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var message = context is null ? $"{exception.GetType().Name}: {exception.Message}" : $"{context}: {exception.GetType().Name}: {exception.Message}";
        Write(LogLevel.Exception, message, exception.StackTrace ?? string.Empty, exception);
    }

    /// <summary>Flushes and closes the sinks; a flush that fails (a full disk) loses the last lines, never the exit.</summary>
    public void Dispose()
    {
        try
        {
            _logger.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            try
            {
                Console.Error.WriteLine($"The log's last lines could not be written: {e.Message}");
            }
            catch (IOException)
            {
                // No console either: nothing is left to tell.
            }
        }
    }

    private void Write(LogLevel level, string message, string stackTrace, Exception? exception)
    {
        // Message text is passed as a property, never as a template: braces in game texts must stay as they are.
        _logger.Write(ToSerilog(level), exception, "{Text:l}", message);
        var hook = MessageReceived;
        if (hook is null) return;
        try
        {
            hook(message, stackTrace, level);
        }
        catch (Exception e)
        {
            // A failing hook must not recurse into the hook.
            _logger.Error(e, "Log hook failed");
        }
    }

    private static string CallerStack() => new StackTrace(2, false).ToString();

    private static LogEventLevel ToSerilog(LogLevel level) => level switch
    {
        LogLevel.Log => LogEventLevel.Information,
        LogLevel.Warning => LogEventLevel.Warning,
        LogLevel.Error => LogEventLevel.Error,
        _ => LogEventLevel.Error,
    };
}
