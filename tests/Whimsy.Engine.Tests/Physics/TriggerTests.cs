using System.Numerics;
using Whimsy.Engine.Physics;
using Whimsy.Engine.Scene;
using Whimsy.Testing;

namespace Whimsy.Engine.Tests.Physics;

public sealed class TriggerTests : IDisposable
{
    private readonly EngineHarness _h = new();
    private readonly List<string> _journal = new();

    public void Dispose() => _h.Dispose();

    private sealed class Watcher : Component, ITriggerHandler
    {
        public List<string> Journal { get; set; } = new();

        public void OnTriggerEnter2D(TriggerArea other) => Journal.Add($"{SceneObject.Name} enter {other.SceneObject.Tag}");

        public void OnTriggerExit2D(TriggerArea other) => Journal.Add($"{SceneObject.Name} exit {other.SceneObject.Tag}");
    }

    private SceneObject Area(string name, string tag, Vector2 at, bool circle = false)
    {
        var obj = _h.Engine.CreateObject(name);
        obj.Tag = tag;
        obj.Size = new Vector2(100, 100);
        obj.Position = at;
        if (circle) obj.AddComponent<CircleTrigger>().Radius = 50;
        else obj.AddComponent<BoxTrigger>();
        obj.AddComponent<Watcher>().Journal = _journal;
        return obj;
    }

    [Fact]
    public void Moving_into_and_out_of_an_area_reports_enter_and_exit_to_both_sides()
    {
        Area("basket", "Basket", Vector2.Zero);
        var book = Area("book", "Book", new Vector2(0, 300), circle: true);
        _h.Step();
        Assert.Empty(_journal);

        book.Position = new Vector2(0, 90);
        _h.Step();
        Assert.Equal(["basket enter Book", "book enter Basket"], _journal);
        _h.Step(3);
        Assert.Equal(2, _journal.Count);

        book.Position = new Vector2(0, -300);
        _h.Step();
        Assert.Equal(["basket enter Book", "book enter Basket", "basket exit Book", "book exit Basket"], _journal);
    }

    [Fact]
    public void An_area_that_becomes_inactive_or_is_destroyed_exits()
    {
        Area("ground", "Ground", Vector2.Zero);
        var head = Area("head", "Head", new Vector2(40, 0));
        var book = Area("book", "Book", new Vector2(-40, 0));
        _h.Step();
        _journal.Clear();

        head.SetActive(false);
        _h.Step();
        Assert.Contains("ground exit Head", _journal);
        Assert.Contains("head exit Ground", _journal);

        _journal.Clear();
        book.Destroy();
        _h.Step();
        Assert.Contains("ground exit Book", _journal);
        Assert.DoesNotContain("ground enter Book", _journal);
    }
}
