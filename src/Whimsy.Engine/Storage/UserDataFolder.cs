namespace Whimsy.Engine.Storage;

/// <summary>Where the game keeps saves, preferences and logs by default.</summary>
public static class UserDataFolder
{
    /// <summary>
    /// $XDG_DATA_HOME/whimsy (else ~/.local/share/whimsy) on Linux, %APPDATA%\Whimsy on Windows,
    /// ~/Library/Application Support/Whimsy on macOS.
    /// </summary>
    public static string Default()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Whimsy");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", "Whimsy");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        return Path.Combine(string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".local", "share") : xdg, "whimsy");
    }
}
