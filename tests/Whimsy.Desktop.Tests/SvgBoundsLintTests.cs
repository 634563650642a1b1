/*
 * Feeds small SVG files, written to a temporary folder, to the bounds lint and checks what it
 * reports. The theory passes one picture at a time to SvgBoundsLint.Check, which gives null for a
 * drawing that stays inside, or a message whose distances are parsed and compared side by side.
 * The last test runs SvgBoundsLint.Run over a folder tree and checks the file count and the one
 * error.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Whimsy.Desktop.Tests;

/// <summary>SVG pictures whose drawing reaches past their view box are found, and on which side.</summary>
public sealed class SvgBoundsLintTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("whimsy-svg-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private const string Head = "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"200\" height=\"100\" viewBox=\"0 0 200 100\">";

    /// <summary>
    /// Each row is a name, the shapes put after Head, and the expected overshoot in view box units,
    /// or null for none. The leaf ends at 190 + 30 = 220, 20 past 200; half of the 10-wide stroke
    /// lies outside the rim, so 5 on each side; the moved circle's top is at 20 - 30 - 15 = -25.
    /// </summary>
    public static TheoryData<string, string, string?> Pictures => new()
    {
        { "inside", "<rect x=\"4\" y=\"4\" width=\"192\" height=\"92\" fill=\"#4FA857\"/>", null },
        { "filling the box to its edges", "<rect x=\"0\" y=\"0\" width=\"200\" height=\"100\" fill=\"#4FA857\"/>", null },
        { "a leaf past the right edge", "<ellipse cx=\"190\" cy=\"50\" rx=\"30\" ry=\"20\" fill=\"#4FA857\"/>", "20 on the right" },
        { "a stroke on the box's rim", "<rect x=\"0\" y=\"0\" width=\"200\" height=\"100\" fill=\"none\" stroke=\"#000\" stroke-width=\"10\"/>", "5 on the left, 5 on the top, 5 on the right, 5 on the bottom" },
        { "a moved group past the top", "<g transform=\"translate(0 -30)\"><circle cx=\"100\" cy=\"20\" r=\"15\" fill=\"#F70A8D\"/></g>", "25 on the top" },
        { "a clip to the frame keeps what lies past it out", "<defs><clipPath id=\"frame\"><rect width=\"200\" height=\"100\"/></clipPath></defs><g clip-path=\"url(#frame)\"><rect x=\"-50\" y=\"50\" width=\"300\" height=\"100\" fill=\"#B98A5E\"/></g>", null },
        { "a faint glow past the edge does not count", "<rect x=\"-20\" y=\"10\" width=\"60\" height=\"60\" fill=\"#000\" opacity=\"0.05\"/><rect x=\"10\" y=\"10\" width=\"60\" height=\"60\" fill=\"#000\"/>", null },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_drawing_past_its_view_box_is_reported_with_how_far_on_each_side(string name, string shapes, string? past)
    {
        var file = Path.Combine(_dir, name.Replace(' ', '-') + ".svg");
        File.WriteAllText(file, Head + shapes + "</svg>");
        var problem = SvgBoundsLint.Check(file);
        if (past is null)
        {
            Assert.Null(problem);
            return;
        }
        // The sides are read back out of the message, so its wording matters here: if the pattern
        // does not match, the captured text is empty and the split below throws instead of
        // asserting.
        Assert.NotNull(problem);
        // "by 20 on the right, 5 on the top": each side the drawing reaches past, to within a unit (the antialiased rim)
        var found = Regex.Match(problem, @"past its view box \(0 0 200 100\) by (.*), so").Groups[1].Value.Split(", ")
            .Select(p => p.Split(" on the ")).ToDictionary(p => p[1], p => int.Parse(p[0], CultureInfo.InvariantCulture));
        var wanted = past.Split(", ").Select(p => p.Split(" on the ")).ToDictionary(p => p[1], p => int.Parse(p[0], CultureInfo.InvariantCulture));
        // Sides are compared exactly, so one reported too many fails just as a missing one does;
        // only the distances get a unit of leeway.
        Assert.Equal(wanted.Keys.Order(), found.Keys.Order());
        foreach (var (side, units) in wanted) Assert.InRange(found[side], units - 1, units + 1);
    }

    [Fact]
    public void Lint_names_the_picture_that_reaches_past_its_view_box_and_passes_the_one_inside()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "levels", "01"));
        // Reaches 190 + 30 = 220 on the right, while the duck's circle ends at 130 and must only
        // add to the file count.
        File.WriteAllText(Path.Combine(_dir, "levels", "01", "pad.svg"), Head + "<circle cx=\"190\" cy=\"50\" r=\"30\" fill=\"#4FA857\"/></svg>");
        File.WriteAllText(Path.Combine(_dir, "levels", "01", "duck.svg"), Head + "<circle cx=\"100\" cy=\"50\" r=\"30\" fill=\"#F9C23C\"/></svg>");
        var (errors, files) = SvgBoundsLint.Run(_dir);
        Assert.Equal(2, files);
        var error = Assert.Single(errors);
        Assert.StartsWith("levels/01/pad.svg: the drawing reaches past its view box (0 0 200 100) by ", error.Message, StringComparison.Ordinal);
        Assert.Contains(" on the right, so the game cuts it off", error.Message, StringComparison.Ordinal);
    }
}
