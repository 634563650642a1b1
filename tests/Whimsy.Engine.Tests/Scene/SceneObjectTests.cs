/*
 * Covers the object tree: path lookup, listing, sibling order, component lookup, reparenting and
 * world transforms. The smaller tests use hand-built objects with known numbers. The last one
 * makes random changes and compares the engine's position, scale and rectangle with values
 * recomputed from the local ones by the Expected helpers, which rely on no cached state.
 */
using System.Numerics;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using Whimsy.Testing;

namespace Whimsy.Engine.Tests.Scene;

public sealed class SceneObjectTests : IDisposable
{
    private readonly EngineHarness _h = new();

    public void Dispose() => _h.Dispose();

    private SceneObject Tree()
    {
        var template = new ObjectTemplate(new TemplateNode("GetItemPanel").Add(
            new TemplateNode("View") { Active = false }.Add(
                new TemplateNode("txtItem").With<Text>(),
                new TemplateNode("imgItem").With<Image>()),
            new TemplateNode("Close")));
        return _h.Engine.Instantiate(template);
    }

    [Fact]
    public void Find_by_path_reaches_inactive_descendants_and_reports_missing_ones()
    {
        var panel = Tree();
        Assert.NotNull(panel.Find("View/txtItem")?.GetComponent<Text>());
        Assert.Same(panel.Find("View/imgItem"), _h.Find("GetItemPanel/View/imgItem"));
        Assert.Null(panel.Find("View/missing"));
        // The name exists under View but not under Close, so each path step must look only at
        // direct children.
        Assert.Null(panel.Find("Close/txtItem"));
        // Leading, doubled and trailing slashes are ignored, and an empty path means the object
        // itself.
        Assert.Same(panel.Find("View/txtItem"), panel.Find("/View//txtItem/"));
        Assert.Same(panel, panel.Find(""));
        Assert.Null(panel.Find("Vie"));
    }

    [Fact]
    public void Descendants_are_listed_depth_first_with_or_without_inactive_ones()
    {
        var panel = Tree();
        Assert.Equal(["View", "txtItem", "imgItem", "Close"], panel.GetDescendants(includeInactive: true).Select(o => o.Name));
        // The default listing skips an inactive object with its whole subtree, so the two active
        // children of View are missing as well.
        Assert.Equal(["Close"], panel.GetDescendants().Select(o => o.Name));
    }

    [Fact]
    public void Sibling_index_orders_children()
    {
        var panel = Tree();
        var close = panel.Find("Close")!;
        close.SiblingIndex = 0;
        Assert.Equal(["Close", "View"], panel.Children.Select(c => c.Name));
        close.SetAsLastSibling();
        Assert.Equal(1, close.SiblingIndex);
    }

    [Fact]
    public void World_position_is_canvas_over_one_hundred_and_follows_parent_scale()
    {
        var parent = _h.Engine.CreateObject("parent");
        parent.LocalPosition = new Vector2(100, 200);
        parent.LocalScale = new Vector2(2, 2);
        var child = _h.Engine.CreateObject("child", parent);
        child.LocalPosition = new Vector2(10, -10);
        child.Size = new Vector2(50, 20);

        // The parent's scale applies to the child's offset: 100 + 2 * 10 = 120 and 200 - 2 * 10 =
        // 180.
        Assert.Equal(new Vector2(120, 180), child.Position);
        Assert.Equal(new Vector2(1.2f, 1.8f), child.WorldPosition);
        // The size doubles to 100 by 40, and the centred pivot puts the corner at 120 - 50 = 70
        // and 180 - 20 = 160.
        Assert.Equal(new Rect(70, 160, 100, 40), child.Rect);

        child.WorldPosition = new Vector2(0, 0);
        // Setting the world position works backwards through the parent: (0 - 100) / 2 = -50 and
        // (0 - 200) / 2 = -100.
        Assert.Equal(new Vector2(-50, -100), child.LocalPosition);
    }

    [Fact]
    public void Components_are_found_by_class_or_interface_in_component_order_including_disabled_ones()
    {
        var obj = _h.Engine.CreateObject("o");
        var first = obj.AddComponent<Image>();
        first.Enabled = false;
        obj.AddComponent<Text>();
        var second = obj.AddComponent<Image>();
        Assert.Same(first, obj.GetComponent<Image>());
        Assert.Equal([first, second], obj.GetComponents<Image>());
        // Both images and the text count, the disabled image included.
        Assert.Equal(3, obj.GetComponents<Whimsy.Engine.Drawing.IDrawable>().Count);
    }

    [Fact]
    public void An_object_cannot_become_its_own_descendant()
    {
        var panel = Tree();
        var view = panel.Find("View")!;
        Assert.Throws<InvalidOperationException>(() => panel.SetParent(view));
    }

    // What the world transform is by definition, worked out from the local values up the parents every time.
    private static (Vector2 Position, Vector2 Scale) Expected(SceneObject o)
    {
        // A root's local values are its world values, which ends the recursion.
        if (o.Parent is not { } parent) return (o.LocalPosition, o.LocalScale);
        var (position, scale) = Expected(parent);
        // Scales multiply down the chain, component by component. With a grandparent scale of 2
        // and a parent scale of 3, a local offset of 1 places the child 6 units from its parent.
        return (position + scale * o.LocalPosition, scale * o.LocalScale);
    }

    private static Rect ExpectedRect(SceneObject o)
    {
        var (position, scale) = Expected(o);
        var size = o.Size * scale;
        // A negative scale is kept, not normalised. Width 10 at scale -1 with pivot 0.5 and
        // position 0 gives X = 5 and width -10.
        return new Rect(position.X - o.Pivot.X * size.X, position.Y - o.Pivot.Y * size.Y, size.X, size.Y);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void World_transforms_follow_every_change_of_an_object_or_its_ancestors(int seed)
    {
        var random = new Random(seed);
        // Yields quarter steps from -10 to 10. Zero and negative values are included, so collapsed
        // and mirrored scales occur too.
        float Any() => random.Next(-40, 41) / 4f;
        var all = new List<SceneObject>();
        for (var i = 0; i < 40; i++)
            all.Add(_h.Engine.CreateObject($"o{i}", i == 0 || random.Next(5) == 0 ? null : all[random.Next(all.Count)]));
        var destroyed = new List<SceneObject>();
        for (var step = 0; step < 600; step++)
        {
            var live = all.Where(o => !o.IsDestroyed).ToList();
            var o = live[random.Next(live.Count)];
            switch (random.Next(8))
            {
                case 0: o.LocalPosition = new Vector2(Any(), Any()); break;
                case 1: o.LocalScale = new Vector2(Any(), Any()); break;
                case 2: o.Size = new Vector2(Any(), Any()); break;
                case 3: o.Pivot = new Vector2(random.Next(3) / 2f, random.Next(3) / 2f); break;
                case 4: o.Position = new Vector2(Any(), Any()); break;
                case 5:
                    var target = live[random.Next(live.Count)];
                    var underItself = false;
                    // Climbs from the target to its root. Meeting the chosen object on the way
                    // means the move would make a loop, which SetParent rejects by throwing.
                    for (var p = target; p is not null; p = p.Parent) underItself |= p == o;
                    // One move in four makes the object a root. The model needs no word of
                    // keepPosition, because it reads whatever local values the call leaves behind.
                    if (!underItself) o.SetParent(random.Next(4) == 0 ? null : target, keepPosition: random.Next(2) == 0);
                    break;
                // Caps the picks for destruction at four, since each may take a subtree with it.
                // Otherwise the draw falls through to the read in the default case.
                case 6 when destroyed.Count < 4 && o.Parent is not null:
                    // A destroyed object keeps its last parent; it must still answer as that parent moves.
                    o.Destroy();
                    _h.Step();
                    destroyed.Add(o);
                    break;
                default:
                    // Reading fills the caches at random moments, so later changes meet clean and stale objects alike.
                    _ = live[random.Next(live.Count)].Rect;
                    break;
            }
            // Checks only about a third of the live objects, because reading all of them would
            // refresh every cache and leave no stale ones for the next change. Destroyed objects
            // are checked every time.
            foreach (var x in all.Where(x => random.Next(3) == 0 || x.IsDestroyed))
            {
                var (position, scale) = Expected(x);
                Assert.Equal(position, x.Position);
                Assert.Equal(scale, x.LossyScale);
                Assert.Equal(ExpectedRect(x), x.Rect);
            }
        }
        // Makes sure the destroyed-object case really occurred for this seed.
        Assert.NotEmpty(destroyed);
    }
}
