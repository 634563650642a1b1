/*
 * Checks that trigger areas report contacts beginning and ending to the handlers on both objects.
 * Two small scenarios pin down movement, deactivation and destruction, and a seeded random run
 * compares the engine with a brute-force model of the same rules. In each of them the objects are
 * changed first, then the harness steps, and the shared journal is compared with what was
 * expected. Contacts are worked out during a step, so a change shows in the journal only after the
 * next one.
 */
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

    /// <summary>
    /// Gives the object its tag, size, position and trigger before adding a watcher. Every watcher
    /// writes to the one journal, so the order of entries across objects can be asserted too.
    /// </summary>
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
        // The centres are 300 apart, far more than the 50 + 50 the two shapes reach, so the first
        // step must report nothing.
        _h.Step();
        Assert.Empty(_journal);

        // At a distance of 90 the shapes overlap by 10, since the box reaches 50 up and the circle
        // 50 down.
        book.Position = new Vector2(0, 90);
        _h.Step();
        Assert.Equal(["basket enter Book", "book enter Basket"], _journal);
        // A lasting contact is told once, so three more steps leave the count at two.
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
        // All three boxes are 100 wide and overlap: each outer one is 40 from the ground, and they
        // are 80 from each other. Extra head and book entries therefore appear, which is why the
        // assertions below use Contains.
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

    /// <summary>
    /// Reports names where the other watcher reports tags, since the random run gives each object
    /// its own name but no tag.
    /// </summary>
    private sealed class NameWatcher : Component, ITriggerHandler
    {
        public List<string> Journal { get; set; } = new();

        public void OnTriggerEnter2D(TriggerArea other) => Journal.Add($"{SceneObject.Name} enter {other.SceneObject.Name}");

        public void OnTriggerExit2D(TriggerArea other) => Journal.Add($"{SceneObject.Name} exit {other.SceneObject.Name}");
    }

    // Many areas moving, growing, switching off and on, dying and being born, some under moving
    // parents, some too large for a grid, some sharing an object: every step must report exactly
    // what a test of every pair reports, in the same order. The model below is that test: pairs
    // in the order the areas were enabled, each contact told to its older area first, the contacts
    // that ended before the ones that began.
    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    public void Contacts_match_a_test_of_every_pair_step_by_step(int seed)
    {
        // The seed fixes the whole run. Adding, removing or reordering a draw from this generator
        // changes every later choice for that seed.
        var random = new Random(seed);
        var created = new List<TriggerArea>();
        var enabledOrder = new List<TriggerArea>();
        var expected = new List<(TriggerArea A, TriggerArea B)>();
        var parents = Enumerable.Range(0, 4).Select(i => _h.Engine.CreateObject($"parent{i}")).ToList();
        float Coordinate() => random.Next(-1000, 1001);

        // Creates an object with an area or, given an existing object, adds one more area to it.
        // The new area joins both lists at the end: one keeps creation order for good, the other
        // follows enabling.
        TriggerArea Make(SceneObject? on = null)
        {
            var obj = on ?? _h.Engine.CreateObject($"a{created.Count}", random.Next(4) == 0 ? parents[random.Next(parents.Count)] : null);
            // An existing object keeps its size, place and single watcher. With two areas touching
            // the same neighbour, that watcher writes the same line twice, once per contact.
            if (on is null)
            {
                obj.Size = new Vector2(random.Next(0, 120), random.Next(0, 120));
                obj.Position = new Vector2(Coordinate(), Coordinate());
                obj.AddComponent<NameWatcher>().Journal = _journal;
            }
            TriggerArea area = random.Next(3) == 0 ? obj.AddComponent<CircleTrigger>() : obj.AddComponent<BoxTrigger>();
            if (area is CircleTrigger circle) circle.Radius = random.Next(0, 70);
            if (random.Next(20) == 0 && area is BoxTrigger big) big.Size = new Vector2(1500, 900);
            if (random.Next(5) == 0) area.Offset = new Vector2(random.Next(-30, 31), random.Next(-30, 31));
            created.Add(area);
            enabledOrder.Add(area);
            return area;
        }

        for (var i = 0; i < 150; i++) Make();
        // Gives 160 areas on 150 objects at the start. A pick can hit the same object again, so
        // some may carry three.
        for (var i = 0; i < 10; i++) Make(created[random.Next(created.Count)].SceneObject);

        for (var step = 0; step < 120; step++)
        {
            // The 25 changes are applied with no step between them, so an area that leaves and
            // returns, or goes off and on, within one batch must cause no report.
            for (var k = 0; k < 25; k++)
            {
                var live = created.Where(a => !a.SceneObject.IsDestroying && !a.SceneObject.IsDestroyed).ToList();
                var area = live[random.Next(live.Count)];
                var obj = area.SceneObject;
                switch (random.Next(10))
                {
                    case 0 or 1 or 2: obj.Position += new Vector2(random.Next(-150, 151), random.Next(-150, 151)); break;
                    case 3: obj.LocalScale = new Vector2(random.Next(1, 5) / 2f, random.Next(1, 5) / 2f); break;
                    case 4: parents[random.Next(parents.Count)].LocalPosition = new Vector2(random.Next(-300, 301), random.Next(-300, 301)); break;
                    case 5:
                        // The list may hold an area whose object is inactive. It is filtered out
                        // when the model is built, and moves to the end when the object is
                        // activated.
                        area.Enabled = !area.Enabled;
                        if (area.Enabled) enabledOrder.Add(area);
                        else enabledOrder.Remove(area);
                        break;
                    case 6:
                        obj.SetActive(!obj.ActiveSelf);
                        // Activating an object enables its areas in component order, so they
                        // rejoin the list at the end in that order. Removing first avoids
                        // duplicates.
                        foreach (var own in obj.GetComponents<TriggerArea>())
                        {
                            enabledOrder.Remove(own);
                            if (own.IsActiveAndEnabled) enabledOrder.Add(own);
                        }
                        break;
                    // Keeps more than about a hundred areas alive. When this guard or that of case
                    // 9 fails, the draw falls through to the default and resizes the object.
                    case 7 when live.Count > 100:
                        obj.Destroy();
                        break;
                    case 8: Make(); break;
                    case 9 when random.Next(8) == 0:
                        // Half the areas switched off and on again at once.
                        foreach (var each in live.Where(_ => random.Next(2) == 0))
                        {
                            each.Enabled = false;
                            enabledOrder.Remove(each);
                            // One in three stays off. The others go to the end of the order,
                            // including those that were off before.
                            if (random.Next(3) == 0) continue;
                            each.Enabled = true;
                            enabledOrder.Add(each);
                        }
                        break;
                    default: obj.Size = new Vector2(random.Next(0, 150), random.Next(0, 150)); break;
                }
            }

            // The model is built before the step, while objects marked for destruction still
            // exist, so those have to be left out here.
            var areas = enabledOrder.Where(a => a.IsActiveAndEnabled && !a.SceneObject.IsDestroying).ToList();
            var next = new List<(TriggerArea A, TriggerArea B)>();
            // Pairs are found in enabling order, but each is stored with the earlier created area
            // first. If a5 was enabled before a2, the pair is still (a2, a5), so a contact that
            // survives re-enabling equals its old entry and is not taken for an exit and an enter.
            for (var i = 0; i < areas.Count; i++)
                for (var j = i + 1; j < areas.Count; j++)
                    if (areas[i].SceneObject != areas[j].SceneObject && areas[i].Overlaps(areas[j]))
                        next.Add(created.IndexOf(areas[i]) < created.IndexOf(areas[j]) ? (areas[i], areas[j]) : (areas[j], areas[i]));
            var told = new List<string>();
            void Tell((TriggerArea A, TriggerArea B) pair, string what)
            {
                // Asks for IsDestroyed rather than IsDestroying: an object marked in this batch is
                // torn down only during the step and is still told of its exits.
                if (!pair.A.SceneObject.IsDestroyed) told.Add($"{pair.A.SceneObject.Name} {what} {pair.B.SceneObject.Name}");
                if (!pair.B.SceneObject.IsDestroyed) told.Add($"{pair.B.SceneObject.Name} {what} {pair.A.SceneObject.Name}");
            }
            foreach (var pair in expected.Where(p => !next.Contains(p))) Tell(pair, "exit");
            foreach (var pair in next.Where(p => !expected.Contains(p))) Tell(pair, "enter");
            expected = next;
            foreach (var gone in created.Where(a => a.SceneObject.IsDestroying)) enabledOrder.Remove(gone);

            _journal.Clear();
            _h.Step();
            Assert.Equal(told, _journal);
        }
        // Guards against a run that passes merely because nothing touches at the end.
        Assert.NotEmpty(expected);
    }
}
