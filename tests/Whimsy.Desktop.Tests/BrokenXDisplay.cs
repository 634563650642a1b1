using System.Net.Sockets;

namespace Whimsy.Desktop.Tests;

/// <summary>
/// A local X display number held by the test, with no working server behind it: nothing at all,
/// the socket file a killed server leaves behind, or a server that accepts connections and never
/// answers. The number is one nothing else uses, and stays so while held: its lock file keeps X
/// servers (and xvfb-run -a) off it, and the test binds its abstract socket itself.
/// </summary>
public sealed class BrokenXDisplay : IDisposable
{
    public enum Kind { NoSocket, StaleSocket, Silent }

    private const string SocketFolder = "/tmp/.X11-unix";
    private readonly string _lock;
    private readonly string _path;
    private readonly Socket _abstract;
    private readonly Socket? _file;

    private BrokenXDisplay(int number, string lockFile, Socket abstractSocket, Kind kind)
    {
        Number = number;
        _lock = lockFile;
        _abstract = abstractSocket;
        _path = $"{SocketFolder}/X{number}";
        if (kind == Kind.NoSocket) return;
        // Bound and not listening, the file refuses connections as a killed server's socket does
        // (closing the socket instead would remove the file).
        _file = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        _file.Bind(new UnixDomainSocketEndPoint(_path));
        // Listening, connections are taken into the backlog and read by no one.
        if (kind == Kind.Silent) _file.Listen(8);
    }

    /// <summary>The display's number: DISPLAY is ":" and this.</summary>
    public int Number { get; }

    public string Display => $":{Number}";

    /// <summary>Holds a free display number and puts <paramref name="kind"/> behind it.</summary>
    public static BrokenXDisplay Hold(Kind kind)
    {
        // Shared by every user's X servers, as an X server makes it.
        const UnixFileMode everyone = (UnixFileMode)0x3FF; // rwxrwxrwx and sticky
        if (!Directory.Exists(SocketFolder) && !OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(SocketFolder);
            File.SetUnixFileMode(SocketFolder, everyone); // past the umask
        }
        // Well above the numbers xvfb-run -a hands out (99 and up).
        for (var number = 700; number < 1000; number++)
        {
            var lockFile = $"/tmp/.X{number}-lock";
            if (File.Exists($"{SocketFolder}/X{number}")) continue;
            try
            {
                // An X server's lock file: the holder's process id, which X servers check is alive.
                using var file = new FileStream(lockFile, FileMode.CreateNew, FileAccess.Write);
                file.Write(System.Text.Encoding.ASCII.GetBytes($"{Environment.ProcessId,10}\n"));
            }
            catch (IOException)
            {
                continue;
            }
            var abstractSocket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            try
            {
                // Bound and not listening: a client trying the abstract name is refused and goes on to the file.
                abstractSocket.Bind(new UnixDomainSocketEndPoint($"\0{SocketFolder}/X{number}"));
                return new BrokenXDisplay(number, lockFile, abstractSocket, kind);
            }
            catch (SocketException)
            {
                // Someone else's socket, abstract or a file: the number is taken.
                abstractSocket.Dispose();
                File.Delete(lockFile);
            }
        }
        throw new InvalidOperationException("No free X display number between :700 and :999.");
    }

    public void Dispose()
    {
        _file?.Dispose();
        _abstract.Dispose();
        File.Delete(_path);
        File.Delete(_lock);
    }
}
