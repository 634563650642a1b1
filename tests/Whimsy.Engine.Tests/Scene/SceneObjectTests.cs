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
        Assert.Null(panel.Find("Close/txtItem"));
    }

    [Fact]
    public void Descendants_are_listed_depth_first_with_or_without_inactive_ones()
    {
        var panel = Tree();
        Assert.Equal(["View", "txtItem", "imgItem", "Close"], panel.GetDescendants(includeInactive: true).Select(o => o.Name));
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

        Assert.Equal(new Vector2(120, 180), child.Position);
        Assert.Equal(new Vector2(1.2f, 1.8f), child.WorldPosition);
        Assert.Equal(new Rect(70, 160, 100, 40), child.Rect);

        child.WorldPosition = new Vector2(0, 0);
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
        Assert.Equal(3, obj.GetComponents<Whimsy.Engine.Drawing.IDrawable>().Count);
    }

    [Fact]
    public void An_object_cannot_become_its_own_descendant()
    {
        var panel = Tree();
        var view = panel.Find("View")!;
        Assert.Throws<InvalidOperationException>(() => panel.SetParent(view));
    }
}
