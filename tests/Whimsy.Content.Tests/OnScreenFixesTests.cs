/*
 * Drives the shipped levels through a WalkthroughPlayer and judges the result by geometry, pixels
 * and SVG text. Each test case gets its own player, whose engine harness and scene the helpers
 * share, and Dispose releases it. Most tests open a level, click through it, let frames pass so
 * the interface catches up, and only then read rectangles or sprites. Rect's y grows upwards, so
 * YMax is an object's top edge. PlayUntilTheEndingPanel runs walkthrough steps itself so that it
 * can stop on the frame where a panel appears.
 */
using Whimsy.Desktop;
using Whimsy.Engine.Content;
using Whimsy.Engine.Drawing;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using Whimsy.Game.Core;
using Whimsy.Game.Levels;
using Whimsy.Game.Screens;
using Whimsy.Testing;
using Color = Whimsy.Engine.Drawing.Color;

namespace Whimsy.Content.Tests;

/// <summary>
/// What the player sees where levels and the game's own panels meet: texts that do not cross, bars
/// left in sight, pictures that show what the texts say, pieces where they belong, and the
/// designer's outlines only on what can be reached.
/// </summary>
public sealed class OnScreenFixesTests : IDisposable
{
    private readonly WalkthroughPlayer _game = new(RepoPaths.Content);
    private readonly ContentServices _content;

    /// <summary>
    /// _game comes from a field initialiser, which runs before this body, so its harness already
    /// exists here.
    /// </summary>
    public OnScreenFixesTests() => _content = ContentServices.For(_game.Harness.Engine, RepoPaths.Content, typeof(GameServices).Assembly);

    public void Dispose() => _game.Dispose();

    private EngineHarness _h => _game.Harness;

    /// <summary>
    /// A property, so the lookup is repeated at each use rather than kept from before a level was
    /// opened.
    /// </summary>
    private GameSceneManager Gsm => Whimsy.Game.Core.SceneServices.Of(_h.Engine).Optional<GameSceneManager>()!;

    [Theory]
    [InlineData("levels/28/walkthroughs/28-1.yaml")]
    [InlineData("levels/28/walkthroughs/28-2.yaml")]
    [InlineData("levels/14/walkthroughs/14-3.yaml")]
    public void While_an_ending_panel_fades_in_no_text_crosses_another(string walkthrough)
    {
        PlayUntilTheEndingPanel(walkthrough);
        // Samples the fade at 0, 0.12, 0.24 and 0.36 seconds after the panel appears.
        for (var moment = 0; moment < 4; moment++)
        {
            // Fully transparent and blank texts are left out, since they cannot be seen to cross
            // anything.
            var texts = _h.Render().Commands.Where(c => c.Kind == DrawCommandKind.Text && c.Color.A > 0 && !string.IsNullOrWhiteSpace(c.Text)).ToList();
            // Starting j after i compares each pair once and never a text with itself. Overlap is
            // an area, so the limit of 1 forgives a sliver, such as a strip 2 wide and 0.5 high.
            for (var i = 0; i < texts.Count; i++)
                for (var j = i + 1; j < texts.Count; j++)
                    Assert.False(Overlap(texts[i].Rect, texts[j].Rect) > 1,
                        $"\"{texts[i].Text}\" {texts[i].Rect} and \"{texts[j].Text}\" {texts[j].Rect} cross {moment * 0.12:0.00} s into the fade");
            _h.AdvanceSeconds(0.12);
        }
    }

    [Theory]
    [InlineData(9, "View/Bubble")]
    [InlineData(29, "View/Radio")]
    public void A_talk_leaves_the_bag_bar_in_sight(int level, string talker)
    {
        var root = _game.OpenLevel(level);
        _h.AdvanceSeconds(0.5);
        _h.Click(root.Find(talker)!);
        _h.Step(3);
        var talk = _h.Find("GameScreen/TalkPanel");
        Assert.True(talk.ActiveInHierarchy, "no talk is shown");
        var bag = root.Find("Bag")!;
        // Overlap never goes below zero, so this demands no shared area at all; touching edges
        // still pass.
        Assert.True(Overlap(talk.Rect, bag.Rect) <= 0, $"the talk {talk.Rect} covers the bag bar {bag.Rect}");
    }

    // The darkest scene a level lays behind the bar: the attic with its light off (the night levels come near it).
    [Fact]
    public void Every_button_of_a_levels_top_bar_stands_out_from_a_dark_scene()
    {
        const string scene = "#0E0C24";
        _game.OpenLevel(13);
        var backdrop = Parse(scene);
        foreach (var button in _h.Find("GameScreen/UIRoot/GameUIPanel/TopBar").Children)
        {
            var sprite = button.GetComponent<Image>()!.Sprite!;
            var pixels = _h.Engine.Sprites.Pixels(sprite)!;
            var standing = 0;
            // Pixels are four bytes each, red, green, blue, alpha. A fully transparent one blends
            // to the backdrop, has contrast 1 and does not count.
            for (var p = 0; p < pixels.Width * pixels.Height; p++)
            {
                var a = pixels.Rgba[p * 4 + 3] / 255f;
                float Over(int k, byte back) => pixels.Rgba[p * 4 + k] * a + back * (1 - a);
                // The backdrop's luminance is about 0.005, so a pixel needs about 0.115 to reach 3
                // to 1; nothing darker than the backdrop can get there.
                if (Contrast(Luminance(Over(0, backdrop.R), Over(1, backdrop.G), Over(2, backdrop.B)), Luminance(backdrop.R, backdrop.G, backdrop.B)) >= 3) standing++;
            }
            // A tenth of the whole picture, transparent parts included, must stand out; the
            // division rounds down, so 64 × 64 pixels need 409.
            Assert.True(standing >= pixels.Width * pixels.Height / 10,
                $"{button.Name} ({sprite.Path}) hardly shows on {scene}: {standing} of {pixels.Width * pixels.Height} pixels stand out");
        }
    }

    [Theory]
    [InlineData("levels/03/drawing.svg", "art/library/bird.svg", 4)]    // the code counts four birds
    [InlineData("levels/03/drawing.svg", "art/library/dog-face.svg", 1)]
    [InlineData("levels/03/drawing.svg", "art/library/fish.svg", 0)]
    [InlineData("resources/Endings/大图/22-1.svg", "levels/22/student.svg", 1)]   // the level's own child on its ending cards
    [InlineData("resources/Endings/大图/22-2.svg", "levels/22/student.svg", 1)]
    [InlineData("resources/Endings/小图/22-1.svg", "levels/22/student.svg", 1)]
    [InlineData("resources/Endings/小图/22-2.svg", "levels/22/student.svg", 1)]
    public void A_picture_shows_what_its_level_speaks_of(string picture, string shape, int times)
    {
        static string Read(string path) => File.ReadAllText(Path.Combine(RepoPaths.Content, path));
        var art = Read(shape);
        // The shape is cut from its first unfilled group up to the first closing tag after its
        // last path; the 4 keeps that closing tag in the cut.
        var start = art.IndexOf("<g fill=\"none\">", StringComparison.Ordinal);
        var drawing = art[start..(art.IndexOf("</g>", art.LastIndexOf("<path", StringComparison.Ordinal), StringComparison.Ordinal) + 4)];
        // Splitting on a text found n times gives n + 1 pieces. The match is exact, so a copy with
        // different spacing or attributes is not counted.
        var found = Read(picture).Split(drawing).Length - 1;
        Assert.True(found == times, $"{picture} shows {shape} {found} times, not {times}");
    }

    // The hat put on before there is a head lands on top of what stands so far: the big ball alone, or
    // the middle ball on it.
    [Theory]
    [InlineData]
    [InlineData("View/MidBall", "View/Stack")]
    public void The_hat_put_on_too_early_lands_on_top_of_the_snowman_so_far(params string[] pieces)
    {
        var level = _game.OpenLevel(4);
        // Each piece is clicked and then the stack. With no pieces given, only the hat and the
        // stack are clicked.
        foreach (var piece in pieces.Concat(["View/Hat", "View/Stack"]))
        {
            _h.Click(level.Find(piece)!);
            _h.AdvanceSeconds(0.4);
        }
        var built = level.Find("View/Built")!;
        // MaxBy gives null when no placed piece is active, and then the big ball is the top.
        var top = built.Children.Where(c => c.ActiveSelf && c.Name.StartsWith("Placed", StringComparison.Ordinal)).MaxBy(c => c.Rect.YMax) ?? level.Find("View/BigBall")!;
        var hat = Assert.Single(built.Children, c => c.ActiveSelf && c.GetComponent<Image>()?.Sprite?.Path == "art/library/top-hat.svg");
        // The hat's lower edge may sink into the piece by up to 35% of its height but not float
        // above it: for a piece 100 high with its top at 200, anywhere from 165 to 200.
        Assert.True(hat.Rect.YMin <= top.Rect.YMax && hat.Rect.YMin >= top.Rect.YMax - 0.35f * top.Rect.Height,
            $"the hat {hat.Rect} does not sit on {top.Name} {top.Rect}");
    }

    [Fact]
    public void The_open_chest_of_level_23_stays_below_the_question()
    {
        _game.Play("levels/23/walkthroughs/23-1.yaml");
        var level = Gsm.SceneRoot!.Children.Single();
        var chest = level.Find("View/Inner/Cabin/ChestOpen")!;
        Assert.True(chest.ActiveSelf);
        Assert.True(chest.Rect.YMax <= level.Find("Question")!.Rect.YMin, $"the open chest {chest.Rect} reaches under the question {level.Find("Question")!.Rect}");
    }

    // The boat half seen through the fog must float in it: under its hull, no band of painted water
    // (the library's boat brings one in the sea's blue, which the fog turns into a hard blue block).
    [Fact]
    public void The_boat_lost_in_the_fog_floats_without_a_band_of_water()
    {
        var level = _game.OpenLevel(29);
        var pixels = _h.Engine.Sprites.Pixels(level.Find("View/Boat")!.GetComponent<Image>()!.Sprite!)!;
        var water = 0;
        // Only the lowest third of the picture is scanned: for a height of 90, rows 60 to 89.
        for (var y = pixels.Height * 2 / 3; y < pixels.Height; y++)
            for (var x = 0; x < pixels.Width; x++)
            {
                var i = (y * pixels.Width + x) * 4;
                // Counts pixels more than half opaque with little red and strong green and blue:
                // (30, 150, 220) counts, white does not because of its red.
                if (pixels.Rgba[i + 3] > 128 && pixels.Rgba[i] < 60 && pixels.Rgba[i + 2] > 180 && pixels.Rgba[i + 1] > 120) water++;
            }
        Assert.True(water == 0, $"{water} pixels of painted water under the boat");
    }

    [Fact]
    public void The_designers_outlines_leave_out_what_a_panel_covers()
    {
        var tools = DesignerTools.Attach(_h.Engine, _game.Services, RepoPaths.Content);
        var level = _game.OpenLevel(29);
        _h.AdvanceSeconds(0.5);
        // The slash keeps out a sibling whose name merely begins with the level's name.
        bool InLevel(SceneObject o) => o == level || o.Path.StartsWith(level.Path + "/", StringComparison.Ordinal);
        // Proves that outlines exist before the panel opens; without it, the empty list at the end
        // could pass for the wrong reason.
        Assert.Contains(tools.Reachable(), r => r.Object == level.Find("Game/Control/Left"));

        _h.Click("GameScreen/UIRoot/GameUIPanel/TopBar/Hint");
        _h.Step(2);
        Assert.True(_h.Find("GameScreen/UIRoot/GameUIPanel/TipsPanel").ActiveInHierarchy, "the hints panel is not shown");
        var outlined = tools.Reachable().Where(r => InLevel(r.Object)).Select(r => r.Object.Path).ToList();
        Assert.True(outlined.Count == 0, "outlined under the hints panel: " + string.Join(", ", outlined));
    }

    private void PlayUntilTheEndingPanel(string file)
    {
        var walkthrough = _content.Assets.Load<Walkthrough>(file);
        var level = _game.OpenLevel(walkthrough.level);
        var ui = Gsm.UIRoot!;
        // The panels are found by position, so reordering the children of UIRoot breaks this
        // check.
        bool Shown() => ui.GetChild(1).ActiveSelf || ui.GetChild(2).ActiveSelf;
        void Wait(double seconds)
        {
            // Stops on the frame where a panel shows, so the caller sees the start of the fade. A
            // fraction of a frame is rounded up to a whole one.
            for (var f = 0; f < seconds / EngineHarness.FrameSeconds && !Shown(); f++) _h.Step();
        }
        foreach (var step in walkthrough.steps)
        {
            if (Shown()) break;
            if (step.click is { } click) _h.Click(level.Find(click)!);
            else if (step.press is { } press)
            {
                var target = level.Find(press)!;
                _h.Engine.Pointer.Press(target.Rect.Center);
                Wait(step.hold);
                // The release comes even when the panel cut the hold short, so the pointer is not
                // left pressed.
                _h.Engine.Pointer.Release(target.Rect.Center);
            }
            else if (step.drag is { } drag) _h.Drag(level.Find(drag)!, level.Find(step.onto!)!.Rect.Center);
            // Two frames pass even when a step asks for no wait, giving the input time to act
            // before the next step.
            Wait(2 * EngineHarness.FrameSeconds + step.wait);
        }
        // The panel may come some time after the last step; five seconds is the limit before the
        // test fails.
        Wait(5);
        Assert.True(Shown(), $"{file}: no ending panel");
    }

    /// <summary>
    /// The shared area, width times height. Each side is held at zero separately, as two negative
    /// sides would otherwise multiply to a positive area for rectangles apart in both directions.
    /// </summary>
    private static float Overlap(Rect a, Rect b)
        => Math.Max(0, Math.Min(a.XMax, b.XMax) - Math.Max(a.XMin, b.XMin)) * Math.Max(0, Math.Min(a.YMax, b.YMax) - Math.Max(a.YMin, b.YMin));

    /// <summary>
    /// Expects a # and six hex digits: #0E0C24 gives 14, 12, 36.
    /// </summary>
    private static Color Parse(string hex) => new(Convert.ToByte(hex[1..3], 16), Convert.ToByte(hex[3..5], 16), Convert.ToByte(hex[5..7], 16));

    private static double Luminance(float r, float g, float b)
    {
        // Undoes the sRGB curve, so that the weights below apply to linear light.
        static double Channel(float c)
        {
            var v = c / 255.0;
            return v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        }
        return 0.2126 * Channel(r) + 0.7152 * Channel(g) + 0.0722 * Channel(b);
    }

    /// <summary>
    /// Runs from 1 for equal luminances to 21 for black against white, whichever comes first; the
    /// 0.05 also keeps the divisor above zero.
    /// </summary>
    private static double Contrast(double a, double b) => (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);
}
