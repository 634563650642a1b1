/*
 * Tests the level selection screen: turning its pages by flicks and arrows, and drawing locks,
 * pass marks and ending checks from progress. Open builds the object tree the page manager works
 * on, so names such as Mask, root and the dots are part of the setup. Drag feeds pointer moves at
 * a chosen speed, and the tests then compare page index, page text, root position and white dot.
 * The drawing tests publish messages on the bus instead, where "UpdateView" redraws from progress
 * and the others change a single level.
 */
using System.Numerics;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using Whimsy.Game.Data;
using Whimsy.Game.Nodes;
using Whimsy.Game.Screens;
using Whimsy.Game.Tests.Nodes;

namespace Whimsy.Game.Tests.Screens;

public sealed class LevelSelectionTests : IDisposable
{
    private readonly NodeFixture _f = new();
    private SceneObject _screen = null!;
    private SelectLevelRootManager _pages = null!;

    public void Dispose() => _f.Dispose();

    private GameData Data => _f.Services.Get<PlayerManager>().gameData;

    // Three pages of four level buttons; level 3 has two ending stars.
    private void Open()
    {
        TemplateNode Button(int n)
        {
            var stars = new TemplateNode("Star");
            // Level 3 gets Star1 and Star2 and the rest Star1 alone, so a check on one ending can
            // be told from the other.
            for (var e = 1; e <= (n == 3 ? 2 : 1); e++)
                stars.Add(new TemplateNode("Star" + e).Add(new TemplateNode("imgStarCheck")));
            return new TemplateNode(n.ToString(System.Globalization.CultureInfo.InvariantCulture)) { Size = new Vector2(120, 120) }
                .With<Image>().With<NodeController>().Add(new TemplateNode("imgPass"), stars);
        }
        var root = new TemplateNode("root");
        // Page p holds levels 4p+1 to 4p+4 and stands 650p to the right: page 2 holds 9 to 12 at
        // 1300.
        for (var page = 0; page < 3; page++)
            root.Add(new TemplateNode("Page" + page) { Position = new Vector2(650 * page, 0) }.Add(Enumerable.Range(page * 4 + 1, 4).Select(Button).ToArray()));
        var dots = new TemplateNode("选关页小点").Add(
            new TemplateNode("Dot0") { Position = new Vector2(-40, 0) }, new TemplateNode("Dot1"), new TemplateNode("Dot2") { Position = new Vector2(40, 0) },
            new TemplateNode("白点"));
        _screen = _f.Make(new TemplateNode("Select") { Size = new Vector2(720, 1280) }.Add(
            new TemplateNode("Pages") { Size = new Vector2(720, 900) }.With<Image>().With<SelectLevelRootManager>().Add(new TemplateNode("Mask").Add(root)),
            dots,
            new TemplateNode("翻页").Add(new TemplateNode("当前页数").With<Text>())));
        _pages = _screen.Find("Pages")!.GetComponent<SelectLevelRootManager>()!;
        _f.H.Step();
    }

    private string PageText => _f.H.TextOf("Select/翻页/当前页数");

    private Vector2 WhiteDot => _screen.Find("选关页小点/白点")!.Position;

    private Vector2 Dot(int i) => _screen.Find("选关页小点/Dot" + i)!.Position;

    /// <summary>Drags across the pages by <paramref name="dx"/> canvas units in <paramref name="seconds"/>, in six moves.</summary>
    private void Drag(float dx, float seconds)
    {
        var from = new Vector2(0, 300);
        var pointer = _f.H.Engine.Pointer;
        pointer.Press(from);
        // Steps of no length, so that press, first move and release cost no time and the drag
        // lasts exactly the six moves.
        _f.H.Step(1, 0f);
        // The first move beyond the drag threshold starts the drag and only notes where it began.
        pointer.Move(from + new Vector2(Math.Sign(dx) * 20, 0));
        _f.H.Step(1, 0f);
        for (var i = 1; i <= 6; i++)
        {
            // Travel counts from the first move, 20 units in, so the extra 20 keeps it at dx: for
            // -80 the pointer goes from -20 to -100.
            pointer.Move(from + new Vector2(Math.Sign(dx) * 20 + dx * i / 6f, 0));
            _f.H.Step(1, seconds / 6f);
        }
        pointer.Release(from + new Vector2(Math.Sign(dx) * 20 + dx, 0));
        _f.H.Step(1, 0f);
        _f.H.AdvanceSeconds(0.4);
    }

    /// <summary>
    /// A flick has to pass both a time and a distance test. The cases at 80 and 90 units stand on
    /// both sides of the distance limit; 80 units are 0.8 world units, so one world unit is 100
    /// canvas units.
    /// </summary>
    [Theory]
    [InlineData(0, -200f, 0.3f, 1)]   // a quick flick left turns to the next page
    [InlineData(1, 200f, 0.3f, 0)]    // and right to the previous one
    [InlineData(2, -200f, 0.3f, 2)]   // the last page stays
    [InlineData(0, 200f, 0.3f, 0)]    // so does the first
    [InlineData(0, -400f, 1.2f, 0)]   // too slow, however far
    [InlineData(0, -200f, 0.03f, 0)]  // too quick: a tap
    [InlineData(0, -80f, 0.3f, 0)]    // exactly 0.8 world units is not enough
    [InlineData(0, -90f, 0.3f, 1)]    // a little more is
    public void Flicks_turn_one_page_and_everything_else_snaps_back(int startPage, float dx, float seconds, int expectedPage)
    {
        Open();
        for (var i = 0; i < startPage; i++) _pages.NextOrPrePage(true);
        _f.H.AdvanceSeconds(0.4);

        Drag(dx, seconds);

        Assert.Equal(expectedPage, _pages.CurrentPageIndex);
        Assert.Equal($"{expectedPage + 1}/3", PageText);
        Assert.Equal(-650f * expectedPage, _screen.Find("Pages/Mask/root")!.LocalPosition.X, 0.01f);
        Assert.Equal(Dot(expectedPage), WhiteDot);
        Assert.Equal(0f, _pages.posx);
    }

    [Fact]
    public void Arrows_turn_pages_within_the_first_and_last()
    {
        Open();
        Assert.Equal("1/3", PageText);
        _pages.NextOrPrePage(false);
        Assert.Equal("1/3", PageText);
        _pages.NextOrPrePage(true);
        _pages.NextOrPrePage(true);
        _pages.NextOrPrePage(true);
        Assert.Equal("3/3", PageText);
        _f.H.AdvanceSeconds(0.31);
        Assert.Equal(-1300f, _screen.Find("Pages/Mask/root")!.LocalPosition.X, 0.01f);
    }

    /// <summary>
    /// An image without a material compares null with true, which is false, so it counts as not
    /// gray.
    /// </summary>
    private bool Gray(int level) => _screen.GetDescendants(includeInactive: true).First(o => o.Name == level.ToString(System.Globalization.CultureInfo.InvariantCulture)).GetComponent<Image>()!.Material?.IsGray == true;

    private bool Active(string path) => _screen.Find("Pages/Mask/root/" + path)!.ActiveSelf;

    [Fact]
    public void UpdateView_draws_locks_passes_and_ending_checks_from_the_progress()
    {
        Open();
        Data.unlockMaxLevelIndex = 2;
        Data.passMaxLevelIndex = 1;
        Data.listEndingString.Add("3-2");
        // Passed index 1 covers levels 1 and 2. Level 1's mark is hidden by hand here to show that
        // the redraw hides marks beyond that index but does not turn this one back on.
        _screen.Find("Pages/Mask/root/Page0/1/imgPass")!.SetActive(false);
        _f.H.Engine.Bus.Publish("UpdateView");

        // Unlocked index 2 opens levels 1 to 3, so gray starts at 4.
        Assert.Equal([false, false, false, true, true, true], new[] { 1, 2, 3, 4, 5, 12 }.Select(Gray));
        Assert.False(Active("Page0/1/imgPass"), "a won level's mark keeps its state");
        Assert.True(Active("Page0/2/imgPass"));
        Assert.False(Active("Page0/3/imgPass"));
        Assert.False(Active("Page2/12/imgPass"));
        Assert.True(Active("Page0/3/Star/Star2/imgStarCheck"));
        Assert.False(Active("Page0/3/Star/Star1/imgStarCheck"));
        Assert.False(Active("Page0/1/Star/Star1/imgStarCheck"));
    }

    [Fact]
    public void Pass_unlock_and_ending_events_change_only_their_level()
    {
        Open();
        // Draws the fresh progress first, so level 12 is locked and unmarked and the events below
        // have something to change.
        _f.H.Engine.Bus.Publish("UpdateView");
        Assert.True(Gray(12));
        Assert.False(Active("Page2/12/imgPass"));

        _f.H.Engine.Bus.Publish("Pass12");
        _f.H.Engine.Bus.Publish("UnlockLevel12");
        _f.H.Engine.Bus.Publish("ending3-1");
        Assert.True(Active("Page2/12/imgPass"));
        Assert.False(Gray(12));
        Assert.True(Gray(11));
        Assert.True(Active("Page0/3/Star/Star1/imgStarCheck"));
        Assert.False(Active("Page0/3/Star/Star2/imgStarCheck"));
    }
}
