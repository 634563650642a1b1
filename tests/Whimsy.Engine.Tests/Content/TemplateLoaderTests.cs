/*
 * Covers the way from YAML template files to live scene objects. Tests write files into the
 * fixture's folder, load them through Services.Templates and instantiate the result in the
 * harness's engine, then look at the FieldKinds components that came out. They check value
 * conversion, references by id and path, included templates, sharing of assets and the separation
 * of instances. Locate is held against Load, since it gives the same tree with file and line for
 * each part, and Check against Load's exception for broken files.
 */
using System.Numerics;
using Whimsy.Engine.Animation;
using Whimsy.Engine.Audio;
using Whimsy.Engine.Content;
using Whimsy.Engine.Drawing;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;

namespace Whimsy.Engine.Tests.Content;

/// <summary>
/// A plain class rather than a component; content files fill its public fields from a mapping
/// inside a list.
/// </summary>
public sealed class Step
{
    public int Count;
    public string Label = "";
}

/// <summary>A component with a field of every kind content files can set.</summary>
public sealed class FieldKinds : Component
{
    public int Whole;
    public float Real;
    public string Words = "";
    public bool Flag;
    public Ease Curve;
    public Vector2 Where;
    public Color Tint;
    public List<int> Numbers = new();
    public string[] Names = [];
    public List<Step> Steps = new();
    public Dictionary<string, int> Table = new();
    public KeyAsset? Key;
    public Sprite? Picture;
    public AudioClip? Sound;
    public ObjectTemplate? Spawn;
    /// <summary>
    /// A text starting with # is looked up as an id of the file; other texts are paths, walked from
    /// the object that holds the component.
    /// </summary>
    public SceneObject? ById;
    public SceneObject? ByPath;
    public SceneObject? Up;
    /// <summary>
    /// A field of a component type takes the same path as an object reference and then picks the
    /// component of that type from the object found, so an object without one is an error.
    /// </summary>
    public Text? Label;
    public List<SceneObject> Many = new();
    public CallbackList Calls = new();
    public int? Maybe;

    public List<string> Heard { get; } = new();

    /// <summary>
    /// Called by name from the Calls entry in the YAML, with its Argument as what; renaming the
    /// method means changing the YAML too.
    /// </summary>
    public void Hear(string what) => Heard.Add(what);
}

public sealed class TemplateLoaderTests : IDisposable
{
    private readonly ContentFixture _c = new();

    public void Dispose() => _c.Dispose();

    /// <summary>
    /// Panel has the children Row and Lamp, and Row has Label, which carries a second FieldKinds to
    /// test a reference upwards and an enum given as a number. In the callback's target, the
    /// leading / starts the path at the root instead of at the component's own object.
    /// </summary>
    private const string KindsYaml = """
        name: Panel
        components:
          - !FieldKinds
            Whole: 42
            Real: 2.5
            Words: 你好 world
            Flag: true
            Curve: OutBounce
            Where: [3, -4]
            Tint: "#11223344"
            Numbers: [1, 2, 3]
            Names: [a, b]
            Steps:
              - { Count: 2, Label: first }
              - { Count: 5, Label: second }
            Table: { 钥匙: 1, door: 2 }
            Key: ids/key.yaml
            Picture: demo/star.svg
            Sound: sounds/click.ogg
            Spawn: bits/bit.yaml
            ById: "#lamp"
            ByPath: Row/Label
            Maybe: 7
            Many: ["#lamp", Row]
            Label: Row/Label
            Calls:
              Entries:
                - { Target: "/Panel", Method: Hear, Argument: clicked }
        children:
          - name: Row
            children:
              - name: Label
                components:
                  - !Text { Content: hi }
                  - !FieldKinds { Up: "../..", Curve: 3 }
          - name: Lamp
            id: lamp
        """;

    [Fact]
    public void Every_field_kind_is_read_and_references_point_into_each_instance()
    {
        // The key and the bit template are written along with the panel because the panel names
        // them, and a path to a file that is not there is reported as an error.
        _c.Write("ids/key.yaml", "--- !KeyAsset\nID: key\n").Write("bits/bit.yaml", "name: Bit\n").Write("panel.yaml", KindsYaml);
        var template = _c.Services.Templates.Load("panel.yaml");
        var engine = _c.Harness.Engine;
        var one = engine.Instantiate(template);
        var two = engine.Instantiate(template);

        var k = one.GetComponent<FieldKinds>()!;
        Assert.Equal((42, 2.5f, "你好 world", true, Ease.OutBounce), (k.Whole, k.Real, k.Words, k.Flag, k.Curve));
        Assert.Equal(new Vector2(3, -4), k.Where);
        // The digits are taken in pairs, in order: 11, 22, 33 and 44 become the four arguments of
        // Color.
        Assert.Equal(new Color(0x11, 0x22, 0x33, 0x44), k.Tint);
        Assert.Equal([1, 2, 3], k.Numbers);
        Assert.Equal(["a", "b"], k.Names);
        Assert.Equal(["first:2", "second:5"], k.Steps.Select(s => $"{s.Label}:{s.Count}"));
        Assert.Equal(2, k.Table["door"]);
        // Loading the same path again gives the same object, so the field must hold exactly that
        // one and not an equal copy.
        Assert.Same(_c.Services.Assets.Load("ids/key.yaml"), k.Key);
        Assert.Same(engine.Sprites.Get("demo/star.svg"), k.Picture);
        Assert.True(k.Sound!.IsValid);
        Assert.Equal("Bit", k.Spawn!.Root.Name);
        Assert.Equal(7, k.Maybe);

        Assert.Same(one.Find("Lamp"), k.ById);
        Assert.Same(one.Find("Row/Label"), k.ByPath);
        Assert.Same(one.Find("Row/Label")!.GetComponent<Text>(), k.Label);
        // One list may mix both ways of writing a reference, and keeps the order of the file:
        // #lamp first, then Row.
        Assert.Equal([one.Find("Lamp")!, one.Find("Row")!], k.Many);
        var inner = one.Find("Row/Label")!.GetComponent<FieldKinds>()!;
        // From Label, the first .. leads to Row and the second to Panel, which is the instance
        // itself.
        Assert.Same(one, inner.Up);
        Assert.Equal(Ease.InOutSine, inner.Curve); // an enum by number

        // The file is read once; each instance still gets values of its own, and its references point into itself.
        var k2 = two.GetComponent<FieldKinds>()!;
        Assert.Same(two.Find("Lamp"), k2.ById);
        Assert.Same(two.Find("Row/Label")!.GetComponent<Text>(), k2.Label);
        Assert.Equal([two.Find("Lamp")!, two.Find("Row")!], k2.Many);
        Assert.Same(two, two.Find("Row/Label")!.GetComponent<FieldKinds>()!.Up);
        // Lists, arrays, tables, their items and callbacks are separate per instance, so changing
        // one panel leaves the other alone; the sprite is shared between them.
        Assert.NotSame(k.Numbers, k2.Numbers);
        Assert.NotSame(k.Names, k2.Names);
        Assert.NotSame(k.Table, k2.Table);
        Assert.NotSame(k.Steps[0], k2.Steps[0]);
        Assert.NotSame(k.Calls, k2.Calls);
        Assert.Same(k.Picture, k2.Picture);

        k.Calls.Invoke(_c.Harness.Log);
        Assert.Equal(["clicked"], k.Heard);
    }

    [Fact]
    public void Included_templates_keep_their_own_references_and_can_be_reached_into()
    {
        // Caption is a path from the button's own object, so it must mean a different object in
        // each copy of this file.
        _c.Write("parts/button.yaml", """
            name: Button
            components:
              - !FieldKinds { ByPath: Caption }
            children:
              - name: Caption
                components:
                  - !Text { Content: ok }
            """);
        // The name and position given beside template: replace those of the included file's root,
        // so the two buttons are found as Yes and No and not as Button.
        _c.Write("screen.yaml", """
            name: Screen
            components:
              - !FieldKinds { ByPath: Yes/Caption, Label: No/Caption }
            children:
              - { name: Yes, template: parts/button.yaml }
              - { name: No, template: parts/button.yaml, position: [0, -100] }
            """);
        var screen = _c.Harness.Engine.Instantiate(_c.Services.Templates.Load("screen.yaml"));

        var yes = screen.Find("Yes")!;
        var no = screen.Find("No")!;
        Assert.Same(yes.Find("Caption"), yes.GetComponent<FieldKinds>()!.ByPath);
        Assert.Same(no.Find("Caption"), no.GetComponent<FieldKinds>()!.ByPath);
        Assert.Equal(new Vector2(0, -100), no.LocalPosition);
        // The screen's own paths go through the included root into its children, and so reach the
        // Caption of the one copy they name.
        Assert.Same(yes.Find("Caption"), screen.GetComponent<FieldKinds>()!.ByPath);
        Assert.Same(no.Find("Caption")!.GetComponent<Text>(), screen.GetComponent<FieldKinds>()!.Label);
    }

    [Fact]
    public void The_located_tree_is_the_loaded_tree_with_the_place_of_each_part()
    {
        _c.Write("parts/button.yaml", """
            name: Button
            components:
              - !FieldKinds { ByPath: Caption }
            children:
              - name: Caption
                active: false
                components:
                  - !Text { Content: ok }
            """);
        _c.Write("screen.yaml", """
            name: Screen
            components:
              - !FieldKinds { ByPath: Yes/Caption, Whole: 3,
                  Many: [No, "#yes"] }
            children:
              - { name: Yes, id: yes, template: parts/button.yaml }
              - { name: No, template: parts/button.yaml, active: false }
            """);
        var located = _c.Services.Templates.Locate("screen.yaml");
        Assert.Empty(located.Errors);
        var screen = Assert.Single(located.Roots);
        // Both calls give the very same node, not two trees that look alike.
        Assert.Same(_c.Services.Templates.Load("screen.yaml").Root, screen.Node);
        var (yes, no) = (screen.Find("Yes")!, screen.Find("No")!);
        Assert.Equal([yes.Node, no.Node], screen.Node.Children);

        var own = Assert.Single(screen.Components);
        Assert.Equal(3, ((FieldKinds)own.Draft).Whole);
        // Label is not written in the file, so it has no place and gives null.
        Assert.Equal((new Location("screen.yaml", 3), new Location("screen.yaml", 3), new Location("screen.yaml", 4), (Location?)null),
            (own.At, own.FieldAt(nameof(FieldKinds.Whole)), own.FieldAt(nameof(FieldKinds.Many)), own.FieldAt(nameof(FieldKinds.Label))));
        // The references come field by field, and within Many in the order written: No before
        // #yes.
        Assert.Equal([(nameof(FieldKinds.ByPath), yes.Find("Caption")!), (nameof(FieldKinds.Many), no), (nameof(FieldKinds.Many), yes)], own.References());

        // A copy keeps the places of the file it comes from, except what the including file writes over.
        foreach (var copy in new[] { yes, no })
        {
            var button = Assert.Single(copy.Components);
            Assert.Equal(new Location("parts/button.yaml", 3), button.At);
            Assert.Equal([(nameof(FieldKinds.ByPath), copy.Find("Caption")!)], button.References());
            Assert.Equal(new Location("parts/button.yaml", 6), copy.Find("Caption")!.ActiveAt);
        }
        Assert.Equal((new Location("parts/button.yaml", 1), new Location("screen.yaml", 7)), (no.At, no.ActiveAt));
        // Neither file sets active for this object, so the answer falls back to the place where
        // the object begins.
        Assert.Equal(new Location("parts/button.yaml", 1), yes.ActiveAt);
    }

    [Fact]
    public void Two_templates_share_one_asset_object()
    {
        _c.Write("ids/key.yaml", "--- !KeyAsset\nID: key\n");
        _c.Write("a.yaml", "name: A\ncomponents:\n  - !FieldKinds { Key: ids/key.yaml }\n");
        _c.Write("b.yaml", "name: B\ncomponents:\n  - !FieldKinds { Key: ids/key.yaml }\n");
        var a = _c.Harness.Engine.Instantiate(_c.Services.Templates.Load("a.yaml"));
        var b = _c.Harness.Engine.Instantiate(_c.Services.Templates.Load("b.yaml"));
        // Assets are shared across templates as well as within one, so code may compare keys by
        // reference.
        Assert.Same(a.GetComponent<FieldKinds>()!.Key, b.GetComponent<FieldKinds>()!.Key);
    }

    [Theory]
    [InlineData("name: X\ncomponents:\n  - !NoSuchThing {}\n", "bad.yaml:3: there is no component called NoSuchThing")]
    [InlineData("name: X\ncomponents:\n  - !FieldKinds { whole: 1 }\n", "bad.yaml:3: FieldKinds has no field whole (did you mean Whole?)")]
    [InlineData("name: X\ncomponents:\n  - !FieldKinds\n    Whole: lots\n", "bad.yaml:4: expected a whole number, found \"lots\"")]
    [InlineData("name: X\ncomponents:\n  - !FieldKinds\n    Curve: Wobbly\n", "bad.yaml:4: \"Wobbly\" is not a Ease")]
    [InlineData("name: X\ncomponents:\n  - !FieldKinds\n    ById: \"#nobody\"\n", "bad.yaml:4: the reference \"#nobody\" names no id of this file")]
    [InlineData("name: X\ncomponents:\n  - !FieldKinds\n    ByPath: Twin\nchildren:\n  - name: Twin\n  - name: Twin\n", "bad.yaml:4: the reference \"Twin\" is ambiguous")]
    [InlineData("name: X\nid: a\nchildren:\n  - name: Y\n    id: a\n", "bad.yaml:5: the id a is used twice in this file")]
    [InlineData("name: X\ncomponents:\n  - !FieldKinds\n    Picture: art/none.png\n", "bad.yaml:4: art/none.png: file not found")]
    [InlineData("name: X\ncomponents:\n  - !FieldKinds\n    Label: Y\nchildren:\n  - name: Y\n", "bad.yaml:4: \"Y\" has no Text")]
    [InlineData("name: X\ncolour: red\n", "bad.yaml:2: an object has no field colour")]
    [InlineData("name: X\ncomponents:\n  - !FieldKinds\n    Where: [1]\n", "bad.yaml:4: expected a vector as [x, y]")]
    [InlineData("name: X\nchildren:\n  - { name: Y, template: parts/none.yaml }\n", "parts/none.yaml: file not found.")]
    public void Broken_files_are_reported_with_file_and_line(string yaml, string expected)
    {
        _c.Write("bad.yaml", yaml);
        // Check returns its findings as a list, while Load throws for the same file.
        var errors = _c.Services.Templates.Check("bad.yaml");
        Assert.Contains(errors, e => e.Message.StartsWith(expected, StringComparison.Ordinal));
        var thrown = Assert.Throws<ContentException>(() => _c.Services.Templates.Load("bad.yaml"));
        // The thrown message must begin with one that Check found. The closing full stop is
        // trimmed because Load's text may go on where Check's ends.
        Assert.Contains(errors, e => thrown.Message.StartsWith(e.Message.TrimEnd('.'), StringComparison.Ordinal));
    }
}
