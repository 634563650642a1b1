using System.Globalization;

namespace Whimsy.Game.Verification;

/// <summary>
/// Checks citizen identity numbers locally before they are sent for verification: the 18-character
/// form (region, birth date, ISO 7064 MOD 11-2 check character) and the older 15-digit form.
/// </summary>
public static class CertificationCheckIDCard
{
    private static readonly HashSet<string> Regions = "11x22x35x44x53x12x23x36x45x54x13x31x37x46x61x14x32x41x50x62x15x33x42x51x63x21x34x43x52x64x65x71x81x82x91"
        .Split('x').ToHashSet(StringComparer.Ordinal);

    private static readonly int[] Weights = [7, 9, 10, 5, 8, 4, 2, 1, 6, 3, 7, 9, 10, 5, 8, 4, 2];

    private const string CheckCharacters = "10x98765432";

    /// <summary>Whether <paramref name="Id"/> is a well-formed 15- or 18-character number.</summary>
    public static bool IsIDCard(string? Id) => Id?.Length switch
    {
        15 => IsIDCard15(Id),
        18 => IsIDCard18(Id),
        _ => false,
    };

    /// <summary>Whether <paramref name="Id"/> is a well-formed 18-character number ("x" or "X" as its check character).</summary>
    public static bool IsIDCard18(string? Id)
    {
        if (Id is not { Length: 18 }) return false;
        // Digits only: no sign, spaces or other forms a lenient number parse would let through.
        if (!long.TryParse(Id.AsSpan(0, 17), NumberStyles.None, CultureInfo.InvariantCulture, out var first17) || first17 < 10_000_000_000_000_000L) return false;
        if (!long.TryParse(Id.Replace('x', '0').Replace('X', '0'), NumberStyles.None, CultureInfo.InvariantCulture, out _)) return false;
        if (!Regions.Contains(Id[..2])) return false;
        if (!DateTime.TryParseExact(Id.Substring(6, 8), "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _)) return false;
        return char.ToLowerInvariant(Id[17]) == CheckCharacter(Id);
    }

    /// <summary>Whether <paramref name="Id"/> is a well-formed 15-digit number (its birth year read as 19YY).</summary>
    public static bool IsIDCard15(string? Id)
    {
        if (Id is not { Length: 15 }) return false;
        if (!long.TryParse(Id, NumberStyles.None, CultureInfo.InvariantCulture, out var value) || value < 100_000_000_000_000L) return false;
        if (!Regions.Contains(Id[..2])) return false;
        return DateTime.TryParseExact("19" + Id.Substring(6, 6), "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _);
    }

    /// <summary>The check character the first 17 digits of <paramref name="Id"/> call for ('x' for ten).</summary>
    public static char CheckCharacter(string Id)
    {
        ArgumentNullException.ThrowIfNull(Id);
        if (Id.Length < 17) throw new ArgumentException("The check character needs the first 17 digits.", nameof(Id));
        var sum = 0;
        for (var i = 0; i < 17; i++) sum += (Id[i] - '0') * Weights[i];
        return CheckCharacters[sum % 11];
    }
}
