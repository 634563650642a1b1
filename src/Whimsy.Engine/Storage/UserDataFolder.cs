namespace Whimsy.Engine.Storage;

/// <summary>Where a game keeps saves, preferences and logs by default.</summary>
public static class UserDataFolder
{
    /// <summary>
    /// For <paramref name="applicationName"/> "Whimsy": $XDG_DATA_HOME/whimsy (else ~/.local/share/whimsy)
    /// on Linux, %APPDATA%\Whimsy on Windows, ~/Library/Application Support/Whimsy on macOS.
    /// </summary>
    public static string Default(string applicationName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(applicationName);
        if (applicationName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || applicationName is "." or "..")
            throw new ArgumentException($"\"{applicationName}\" cannot be a folder name.", nameof(applicationName));
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), applicationName);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", applicationName);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        return Path.Combine(string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".local", "share") : xdg, applicationName.ToLowerInvariant());
    }
}
