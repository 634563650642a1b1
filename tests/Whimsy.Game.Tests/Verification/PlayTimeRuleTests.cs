/*
 * Checks the two rules that limit playing time: when a player counts as an adult, and at which
 * hours a minor may play. The first is a static calculation on an identity number and a date,
 * while the second needs the calendar loaded from the shipped content, which lists the holidays
 * and the weekends made working days.
 */
using Whimsy.Engine.Content;
using Whimsy.Game.Core;
using Whimsy.Game.Verification;
using Whimsy.Testing;

namespace Whimsy.Game.Tests.Verification;

public sealed class PlayTimeRuleTests : IDisposable
{
    private readonly EngineHarness _h = new();
    private readonly PlayTimeCalendar _calendar;

    public PlayTimeRuleTests()
    {
        _calendar = new AssetStore(RepoPaths.Content, _h.Engine.Sprites, typeof(GameServices).Assembly).Load<PlayTimeCalendar>(PlayTimeCalendar.DefaultPath);
    }

    public void Dispose() => _h.Dispose();

    [Theory]
    [InlineData("110105200406100012", "2022-06-10", true)]  // the eighteenth birthday
    [InlineData("110105200406110012", "2022-06-10", false)] // one day short
    [InlineData("110105200405310012", "2022-06-10", true)]
    [InlineData("110105200312310012", "2021-12-30", false)]
    [InlineData("110105199001010012", "2022-06-10", true)]
    [InlineData("110105040611001", "2022-06-10", true)]       // 15 digits: born 1904
    [InlineData("110105900611001", "2008-06-10", false)]      // 15 digits: born 1990, 17 then
    public void Adulthood_begins_on_the_eighteenth_birthday(string id, string today, bool adult)
        => Assert.Equal(adult, PlayTimeCalendar.is18Check(id, DateTime.Parse(today, System.Globalization.CultureInfo.InvariantCulture)));

    [Theory]
    [InlineData("2022-04-02 20:30", true, false)]  // a Saturday made a working day
    [InlineData("2022-04-04 20:30", false, true)]  // a Monday holiday
    [InlineData("2022-06-17 20:30", false, true)]  // any Friday
    [InlineData("2022-06-18 20:30", false, true)]  // Saturday evening
    [InlineData("2022-06-18 22:00", false, false)] // Saturday, too late
    [InlineData("2022-06-18 19:59", false, false)]
    [InlineData("2022-06-15 20:30", true, false)]  // a Wednesday
    public void Minors_play_on_free_days_from_eight_to_ten_in_the_evening(string now, bool workingDay, bool mayPlay)
    {
        var at = DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture);
        // Compares both answers together. The evening window includes 20:30 but neither 19:59 nor
        // 22:00, and a Friday is free to play although the calendar may treat other weekdays as
        // working days.
        Assert.Equal((workingDay, mayPlay), (_calendar.IsWordDay(at), _calendar.MayMinorPlay(at)));
    }
}
