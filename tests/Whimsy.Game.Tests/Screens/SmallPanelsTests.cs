/*
 * Runs four small screen components on nodes built in code: the settings panel's language choice,
 * its drop-down, a link button and a paged gallery list. Each test makes a node tree with the
 * fixture, steps the engine so the components start, drives them by a direct call, a click or
 * pointer moves, and then reads services, node positions or the calls a recording host received.
 * The language lives in a service shared by the whole fixture, so tests set the value they start
 * from, and Dispose puts Chinese back.
 */
using System.Numerics;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using Whimsy.Game.Core;
using Whimsy.Game.Screens;
using Whimsy.Game.Tests.Nodes;
using Whimsy.Game.Tests.Platform;
using Language = Whimsy.Game.Core.GameLanguageManager.SupportedLanguage;

namespace Whimsy.Game.Tests.Screens;

public sealed class SmallPanelsTests : IDisposable
{
    private readonly NodeFixture _f = new();

    public void Dispose()
    {
        // Needs the fixture's services, so it has to come before the fixture itself is disposed.
        _f.Services.Get<GameLanguageManager>().CurrentLanguage = Language.Chinese;
        _f.Dispose();
    }

    [Theory]
    [InlineData(1, Language.English)]
    [InlineData(2, Language.Japanese)]
    [InlineData(0, Language.Chinese)]
    [InlineData(7, Language.Chinese)]
    [InlineData(-1, Language.Chinese)]
    public void The_language_choice_maps_its_index_and_anything_unknown_is_Chinese(int index, Language expected)
    {
        _f.Make(new TemplateNode("Texts").With<Whimsy.Game.Items.MultiLanguageDataMgr>());
        var panel = _f.Make(new TemplateNode("Settings").With<ConfigPanel>()).GetComponent<ConfigPanel>()!;
        // Starting from Japanese means the rows that expect Chinese pass only if the call really
        // sets it: an index of 7 or -1 that was merely ignored would leave Japanese behind.
        _f.Services.Get<GameLanguageManager>().CurrentLanguage = Language.Japanese;
        panel.ChangeLanguage(index);
        Assert.Equal(expected, _f.Services.Get<GameLanguageManager>().CurrentLanguage);
        // The choice must reach the player's data as well as the language manager.
        Assert.Equal(expected, _f.Services.Get<Whimsy.Game.Data.PlayerManager>().gameData.curLanguage);
    }

    [Fact]
    public void The_drop_down_starts_on_the_current_language()
    {
        _f.Services.Get<GameLanguageManager>().CurrentLanguage = Language.English;
        var settings = _f.Make(new TemplateNode("Settings").With<ConfigPanel>().Add(
            new TemplateNode("Language").With<Dropdown>(d => d.Options = ["中文", "English", "日本語"]).Add(new TemplateNode("Caption").With<Text>())));
        // The panel gets its drop-down before the first step, which is when it picks the starting
        // value. English is the second option, hence index 1 below.
        settings.GetComponent<ConfigPanel>()!.dropdownLanguage = settings.Find("Language")!.GetComponent<Dropdown>();
        _f.H.Step();
        Assert.Equal(1, settings.Find("Language")!.GetComponent<Dropdown>()!.Value);
    }

    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("not a link", false)]
    public void Links_open_only_web_addresses(string url, bool opens)
    {
        // Opening a page is the host's job: the link asks the bridge, which asks its host.
        var host = new RecordingHost();
        // The host registry is handed over at construction, so this test builds its own fixture
        // instead of using the shared one.
        using var f = new NodeFixture(RecordingHost.Registry(host));
        f.Make(new TemplateNode("Bridge").With<Whimsy.Game.Platform.SDKMgr>(s => s.hostClass = RecordingHost.ClassName));
        var link = f.Make(new TemplateNode("Link") { Size = new Vector2(100, 100) }.With<Image>().With<Button>().With<OpenUrl>(o => o.url = url));
        f.H.Step();
        f.H.Click(link);
        // Compares the whole list of page calls, so a web address must be forwarded exactly once
        // and a refused one not at all.
        Assert.Equal(opens ? [$"OpenWebPage({url})"] : [], host.Calls.Where(c => c.StartsWith("OpenWebPage", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_gallery_list_pages_by_its_own_width_and_reads_its_last_page_at_each_drag()
    {
        // Pages sit 700 apart, the same as the list's width, so page i is in view when the root
        // stands at -700 * i.
        static TemplateNode Page(int i) => new TemplateNode("Page" + i) { Position = new Vector2(700 * i, 0) };
        var gallery = _f.Make(new TemplateNode("Gallery").Add(
            new TemplateNode("结局Root") { Size = new Vector2(700, 800) }.With<Image>().With<SelectItemRootManager>()
                .Add(new TemplateNode("结局图Mask").Add(new TemplateNode("Root").Add(Page(0)))),
            new TemplateNode("结局页小点").Add(new TemplateNode("Dot0"), new TemplateNode("Dot1") { Position = new Vector2(40, 0) }, new TemplateNode("白点"))));
        var list = gallery.Find("结局Root")!.GetComponent<SelectItemRootManager>()!;
        _f.H.Step();
        Assert.Equal("Root", list.root!.Name);
        Assert.Equal("白点", list.pointRootWhite!.Name);

        // Drags left by 240 in six moves of 40, each taking 0.05 seconds, then gives the list 0.4
        // seconds to settle after the release.
        void Flick()
        {
            var pointer = _f.H.Engine.Pointer;
            pointer.Press(new Vector2(0, 0));
            _f.H.Step(1, 0f);
            for (var i = 1; i <= 6; i++)
            {
                pointer.Move(new Vector2(-40 * i, 0));
                _f.H.Step(1, 0.05f);
            }
            pointer.Release(new Vector2(-240, 0));
            _f.H.Step(1, 0f);
            _f.H.AdvanceSeconds(0.4);
        }

        // With a single page there is nowhere to go, so the same flick that later turns the page
        // must leave the index at 0.
        Flick();
        Assert.Equal(0, list.CurrentPageIndex);
        // Added after the list has started: the next flick reaches it only if the last page is
        // worked out again when a drag begins.
        list.root.Engine.Instantiate(new ObjectTemplate(Page(1)), list.root);
        Flick();
        Assert.Equal(1, list.CurrentPageIndex);
        Assert.Equal(-700f, list.root.LocalPosition.X, 0.01f);
        Assert.Equal(gallery.Find("结局页小点/Dot1")!.Position, list.pointRootWhite.Position);
    }
}
