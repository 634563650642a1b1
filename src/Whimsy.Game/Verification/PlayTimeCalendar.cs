using System.Globalization;
using Whimsy.Engine.Content;

namespace Whimsy.Game.Verification;

/// <summary>
/// When a verified minor may play: on days that are not working days, from 20:00 to 21:59 local
/// time. Fridays, Saturdays and Sundays are free days, as are the listed public holidays, except the
/// listed make-up working days. The lists are data ("yyyyMMdd"), extended by each deployment.
/// </summary>
public sealed class PlayTimeCalendar : DataAsset
{
    /// <summary>Where the shipped calendar lives in the content.</summary>
    public const string DefaultPath = "settings/PlayTimeCalendar.yaml";

    /// <summary>Public holidays.</summary>
    public List<string> dates_holiDay = new();

    /// <summary>Make-up working days (weekend days that are working days).</summary>
    public List<string> dates_not_holiDay = new();

    /// <summary>Whether <paramref name="today"/> is a working day.</summary>
    public bool IsWordDay(DateTime today)
    {
        var d = today.ToString("yyyyMMdd", CultureInfo.InvariantCulture);
        if (dates_not_holiDay.Contains(d)) return true;
        if (today.DayOfWeek is DayOfWeek.Friday or DayOfWeek.Saturday or DayOfWeek.Sunday) return false;
        return !dates_holiDay.Contains(d);
    }

    /// <summary>Whether <paramref name="now"/> falls in the evening window (hours 20 and 21).</summary>
    public static bool IsPlayHour(DateTime now) => now.Hour is 20 or 21;

    /// <summary>Whether a minor may play at <paramref name="now"/>: a free day, inside the evening window.</summary>
    public bool MayMinorPlay(DateTime now) => !IsWordDay(now) && IsPlayHour(now);

    /// <summary>
    /// Whether the holder of the verified number <paramref name="idNum"/> is 18 or over on
    /// <paramref name="today"/> (the eighteenth birthday counts). A 15-digit number's two-digit
    /// birth year is read as 19YY.
    /// </summary>
    public static bool is18Check(string idNum, DateTime today)
    {
        ArgumentNullException.ThrowIfNull(idNum);
        var (year, month, day) = idNum.Length == 15
            ? (1900 + Number(idNum, 6, 2), Number(idNum, 8, 2), Number(idNum, 10, 2))
            : (Number(idNum, 6, 4), Number(idNum, 10, 2), Number(idNum, 12, 2));
        var years = today.Year - year;
        if (years != 18) return years > 18;
        return today.Month > month || (today.Month == month && today.Day >= day);
    }

    private static int Number(string s, int start, int length)
        => int.Parse(s.AsSpan(start, length), NumberStyles.None, CultureInfo.InvariantCulture);
}
