using System.Runtime.Versioning;
using System.Security.Cryptography;
using System.Text;

namespace Whimsy.Engine.Storage;

/// <summary>
/// A stable identifier of this device. Taken from the operating system's machine id where there
/// is one (hashed with the game's name, so the raw id never leaves this class), else generated
/// once and kept in the data folder.
/// </summary>
public static class DeviceIdentity
{
    private const string FileName = "device-id";

    /// <summary>The identifier for this device, using <paramref name="dataFolder"/> to keep a generated one.</summary>
    public static string Resolve(string dataFolder) => Resolve(dataFolder, ReadOperatingSystemId);

    /// <summary>The identifier, with the operating system's id read by <paramref name="readOsId"/> (null when it has none).</summary>
    public static string Resolve(string dataFolder, Func<string?> readOsId)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        ArgumentNullException.ThrowIfNull(readOsId);
        var osId = readOsId()?.Trim();
        if (!string.IsNullOrEmpty(osId))
            return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes("whimsy-device:" + osId)))[..32];

        var path = Path.Combine(dataFolder, FileName);
        if (File.Exists(path))
        {
            var kept = File.ReadAllText(path).Trim();
            if (kept.Length == 32 && kept.All(Uri.IsHexDigit)) return kept;
        }
        var generated = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        try
        {
            Directory.CreateDirectory(dataFolder);
            AtomicFile.Write(path, Encoding.UTF8.GetBytes(generated));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be written keeps nothing; this run still has an identifier.
        }
        return generated;
    }

    private static string? ReadOperatingSystemId()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            foreach (var path in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
            {
                try
                {
                    if (File.Exists(path)) return File.ReadAllText(path);
                }
                catch (IOException)
                {
                    // Unreadable: try the next source.
                }
                catch (UnauthorizedAccessException)
                {
                }
            }
            return null;
        }
        return OperatingSystem.IsWindows() ? ReadWindowsMachineGuid() : null;
    }

    [SupportedOSPlatform("windows")]
    private static string? ReadWindowsMachineGuid()
    {
        using var key = Microsoft.Win32.Registry.LocalMachine.OpenSubKey(@"SOFTWARE\Microsoft\Cryptography");
        return key?.GetValue("MachineGuid") as string;
    }
}
