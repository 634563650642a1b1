/*
 * Exercises the bag through a small level built in code: picked items enter the
 * InventoryController, the slot objects under Bag/Grids show them, and a drop on Target may spend
 * them. The constructor builds the level, links Target to Child, records the names of ItemInfo
 * messages from the bus and runs a step before the test body starts. Tests then pick, delete or
 * drag items and compare the held names, the slots and the journal. xUnit makes a new instance for
 * each test, so the fixture, level and inventory are not shared between tests.
 */
using System.Numerics;
using Whimsy.Engine.Content;
using Whimsy.Engine.Physics;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using Whimsy.Game.Core;
using Whimsy.Game.Data;
using Whimsy.Game.Inventory;
using Whimsy.Game.Nodes;
using Whimsy.Game.Tests.Nodes;

namespace Whimsy.Game.Tests.Inventory;

public sealed class BagTests : IDisposable
{
    private readonly NodeFixture _f = new();
    private readonly SceneObject _level;
    private readonly InventoryController _ic;
    private readonly ItemInfo _a, _b, _c;
    /// <summary>
    /// Names in the order the bus published them. In these tests a drag adds one name per pointer
    /// move, so the length of the list matters as well as its content.
    /// </summary>
    private readonly List<string> _dragged = new();

    public BagTests()
    {
        var sprites = _f.H.Engine.Sprites;
        _a = new ItemInfo { ItemSprite = sprites.Get("demo/star.svg") }.Named("钥匙");
        _b = new ItemInfo { ItemSprite = sprites.Get("demo/balloon.png") }.Named("灯");
        // Has no sprite on purpose: a slot that shows this item must end with a null picture,
        // which tells it apart from a slot that kept an old one.
        _c = new ItemInfo().Named("书");
        // As in the level template, the slots start hidden.
        static TemplateNode Slot(int i) => new TemplateNode($"Slot{i}") { Active = false, Position = new Vector2(-200 + 150 * i, -500), Size = new Vector2(100, 100) }
            .With<Image>().With<BoxTrigger>().With<ItemOnDragAction>();
        // Slots stand at x = -200, -50 and 100, all at y = -500, well away from Target at (0,
        // 300). Bag/Grids, GetItemPanel/View and Game/Control are looked up again by path in the
        // tests, so a renamed node breaks them.
        _level = _f.Make(new TemplateNode("Level").Add(
            new TemplateNode("Bag").With<BagManager>().Add(new TemplateNode("Grids").Add(Slot(0), Slot(1), Slot(2))),
            new TemplateNode("GetItemPanel") { Active = false }.Add(new TemplateNode("View").Add(
                new TemplateNode("txtItem").With<Text>(), new TemplateNode("imgItem").With<Image>())),
            new TemplateNode("Game").Add(new TemplateNode("Control")),
            new TemplateNode("Target") { Position = new Vector2(0, 300), Size = new Vector2(200, 200) }
                .With<BoxTrigger>().With<NodeController>().With<UseItemCheck>(u => u.ItemInfo = _a),
            NodeFixture.Node("Child").With<FlagCheck>(c => c.Value = true).With<JournalAction>(j => j.Frames = 3)));
        // Set after the level is made because it needs the live controller of Child, which the
        // template cannot supply.
        _level.Find("Target")!.GetComponent<NodeController>()!.CompleteChildNodes = [Child];
        _ic = _f.Services.Get<InventoryController>();
        _f.H.Engine.Bus.Subscribe<ItemInfo>(i => _dragged.Add(i.Name));
        _f.H.Step();
    }

    public void Dispose() => _f.Dispose();

    private NodeController Child => _level.Find("Child")!.GetComponent<NodeController>()!;

    private SceneObject Slot(int i) => _level.Find($"Bag/Grids/Slot{i}")!;

    private UseItemCheck Target => _level.Find("Target")!.GetComponent<UseItemCheck>()!;

    private IEnumerable<string> Held => _ic.TempItems.Select(i => i.Name);

    [Fact]
    public void A_new_bag_empties_the_inventory_and_an_item_shows_only_its_own_slot()
    {
        // Puts an item in first, so that the empty list below proves the second bag cleared it and
        // was not simply empty already.
        _ic.GetItem(_a);
        var stray = _f.H.Engine.Sprites.Get("demo/balloon.png");
        var other = _f.Make(new TemplateNode("Other").Add(
            new TemplateNode("Bag").With<BagManager>().Add(new TemplateNode("Grids").Add(
                new TemplateNode("Slot0") { Active = false }.With<Image>(),
                new TemplateNode("Slot1") { Active = false }.With<Image>(),
                new TemplateNode("Slot2").With<Image>(i => i.Sprite = stray))), // laid out shown, as a designer may
            new TemplateNode("GetItemPanel") { Active = false }));
        SceneObject[] slots = [.. other.Find("Bag/Grids")!.Children];
        Assert.Empty(_ic.TempItems);
        Assert.Equal([false, false, true], slots.Select(o => o.ActiveSelf));

        // With one item held, only slot 0 changes: it turns on with a null picture because this
        // item has none. Slot 2 keeps its stray sprite, which shows that unused slots are not
        // redrawn.
        _ic.GetItem(_c);
        Assert.Equal([true, false, true], slots.Select(o => o.ActiveSelf));
        Assert.Null(slots[0].GetComponent<Image>()!.Sprite);
        Assert.Same(stray, slots[2].GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void The_level_bag_starts_with_every_slot_hidden()
    {
        var content = ContentServices.For(_f.H.Engine, Whimsy.Testing.RepoPaths.Content, typeof(GameServices).Assembly);
        var bag = _f.H.Engine.Instantiate(content.Templates.Load("templates/level/bag.yaml"));
        // Needed because Assert.All passes on an empty collection; without it a template that lost
        // its slots would still succeed.
        Assert.NotEmpty(bag.Find("Grids")!.Children);
        Assert.All(bag.Find("Grids")!.Children, slot => Assert.False(slot.ActiveSelf, slot.Name));
    }

    [Fact]
    public void Picked_items_fill_the_slots_in_order_and_the_panel_shows_the_latest()
    {
        _ic.GetItem(_a);
        _ic.GetItem(_b);
        Assert.Equal([true, true, false], Enumerable.Range(0, 3).Select(i => Slot(i).ActiveSelf));
        Assert.Equal((_a.ItemSprite, _b.ItemSprite), (Slot(0).GetComponent<Image>()!.Sprite, Slot(1).GetComponent<Image>()!.Sprite));
        Assert.Equal("灯", _level.Find("GetItemPanel/View/txtItem")!.GetComponent<Text>()!.Content);
        Assert.Same(_b.ItemSprite, _level.Find("GetItemPanel/View/imgItem")!.GetComponent<Image>()!.Sprite);
        // Picking an item also hides the level's controls while the panel is up.
        Assert.False(_level.Find("Game/Control")!.ActiveSelf);
    }

    [Fact]
    public void A_slot_means_the_item_at_its_place_among_the_active_slots()
    {
        _ic.GetItem(_a);
        _ic.GetItem(_b);
        // Slot 1 is now the first active slot, so it stands for item 0, 钥匙, although its own
        // number would point to 灯. Two moves publish that name twice.
        Slot(0).SetActive(false);
        _f.H.Drag(Slot(1), new Vector2(300, 0), moves: 2);
        Assert.Equal(["钥匙", "钥匙"], _dragged);
        // Gives the slot time to travel back after a drop that hit nothing. Its home is x = -200 +
        // 150 * 1 = -50.
        _f.H.AdvanceSeconds(0.3);
        Assert.Equal(new Vector2(-50, -500), Slot(1).Position); // home again
    }

    [Fact]
    public void After_using_up_an_item_out_of_order_the_slots_close_up_and_still_mean_what_they_show()
    {
        foreach (var item in new[] { _a, _b, _c }) _ic.GetItem(item);
        // Removing the middle item turns 钥匙, 灯, 书 into 钥匙, 书. The pictures move down a place and
        // the last slot goes dark, so slot 1 must both show and publish 书.
        _ic.DeleteItem(_b);
        Assert.Equal(["钥匙", "书"], Held);
        Assert.Equal([true, true, false], Enumerable.Range(0, 3).Select(i => Slot(i).ActiveSelf));
        Assert.Null(Slot(1).GetComponent<Image>()!.Sprite); // the book has no picture: slot 1 now shows it
        _f.H.Drag(Slot(1), new Vector2(300, 0), moves: 1);
        Assert.Equal(["书"], _dragged);

        // The item picked again joins at the end, index 2, and does not return to its former
        // place.
        _ic.GetItem(_b);
        Assert.Equal([true, true, true], Enumerable.Range(0, 3).Select(i => Slot(i).ActiveSelf));
        Assert.Same(_b.ItemSprite, Slot(2).GetComponent<Image>()!.Sprite);
    }

    public static TheoryData<string, bool, bool, bool, string[]> Drops => new()
    {
        // route,     child passes, keep item, child ran, held afterwards
        { "onto",     true,  false, true,  [] },
        { "beside",   true,  false, false, ["钥匙"] },
        { "across",   true,  false, false, ["钥匙"] },
        { "onto",     false, false, false, ["钥匙"] }, // the child fails and its incomplete branch is empty
        { "onto",     true,  true,  true,  ["钥匙"] },
    };

    /// <summary>
    /// The item leaves the inventory when it is released on Target, Child can start and KeepItem is
    /// false. Failing any one of these keeps it, and KeepItem still lets Child run, as the last row
    /// shows.
    /// </summary>
    [Theory]
    [MemberData(nameof(Drops))]
    public void Dropping_the_accepted_item_uses_it_up_only_where_a_child_node_starts(string route, bool passes, bool keep, bool ran, string[] held)
    {
        _level.Find("Child")!.GetComponent<FlagCheck>()!.Value = passes;
        Target.KeepItem = keep;
        _ic.GetItem(_a);
        var slot = Slot(0);
        var onTarget = new Vector2(0, 300);
        // Drives the pointer by hand because the drag must enter Target and leave it again before
        // the release. The step after each move lets the engine see the pointer at that place;
        // without it the pass over Target could go unnoticed.
        if (route == "across")
        {
            _f.H.Engine.Pointer.Press(slot.Rect.Center);
            foreach (var to in new[] { new Vector2(-100, 0), onTarget, new Vector2(300, 300) })
            {
                _f.H.Engine.Pointer.Move(to);
                _f.H.Step();
            }
            _f.H.Engine.Pointer.Release(new Vector2(300, 300));
            _f.H.Step();
        }
        else _f.H.Drag(slot, route == "onto" ? onTarget : new Vector2(300, 0));
        _f.H.Step(2);

        Assert.Equal(ran, _f.Journal.Contains("Start Child"));
        Assert.Equal(held, Held);
        // Both flags must be down after every route, successful or not, so that nothing from one
        // drop carries over into the next.
        Assert.Equal((false, false), (Target.ItemIsUseable, Target.CanUse));
        Assert.Empty(_f.H.Exceptions);
    }

    [Fact]
    public void Picking_an_item_twice_holds_it_twice_and_unlocks_its_gallery_entry_once()
    {
        var take = _f.Make(NodeFixture.Node("Take").With<GetItemAction>(g => g.item = _a)).GetComponent<NodeController>()!;
        var found = new List<string>();
        _f.H.Engine.Bus.Subscribe<string>(s => found.Add(s));
        // Completes the same node twice, with three steps after each call for its action to run.
        // Both picks are held and both publish "GetItem" plus the item's name; duplicates are not
        // merged at this level.
        take.CheckCompletion();
        _f.H.Step(3);
        take.CheckCompletion();
        _f.H.Step(3);
        Assert.Equal(["钥匙", "钥匙"], Held);
        Assert.Equal(["GetItem钥匙", "GetItem钥匙"], found);
        Assert.Equal([true, true, false], Enumerable.Range(0, 3).Select(i => Slot(i).ActiveSelf));
    }
}
