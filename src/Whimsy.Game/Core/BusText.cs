namespace Whimsy.Game.Core;

/// <summary>String messages on the bus are a prefix and a rest ("GetItem" + item key, "Pass" + level number).</summary>
public static class BusText
{
    /// <summary>True when <paramref name="message"/> begins with <paramref name="prefix"/>; <paramref name="rest"/> is what follows it.</summary>
    public static bool TryRest(string message, string prefix, out string rest)
    {
        ArgumentNullException.ThrowIfNull(message);
        ArgumentNullException.ThrowIfNull(prefix);
        var match = message.StartsWith(prefix, StringComparison.Ordinal);
        rest = match ? message[prefix.Length..] : string.Empty;
        return match;
    }
}
