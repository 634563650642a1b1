/*
 * Checks how object templates become live objects: when injection happens, how references inside a
 * template are resolved, and what happens to nodes that begin inactive. A template is a tree of
 * nodes with component recipes, and each Instantiate call applies those recipes to a new set of
 * objects. The first and last tests read the order from a journal, the middle one compares two
 * instances of one template.
 */
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using Whimsy.Testing;

namespace Whimsy.Engine.Tests.Scene;

public sealed class ObjectTemplateTests
{
    private sealed class CountingInjector(List<string> journal) : IComponentInjector
    {
        public void Inject(Component component) => journal.Add($"inject {component.SceneObject.Name}");
    }

    private sealed class Linked : Component
    {
        public Text? Target { get; set; }
    }

    [Fact]
    public void Every_component_is_injected_before_any_creation_callback()
    {
        var journal = new List<string>();
        // Injector and probes share one list, so injections and callbacks appear in a single
        // order.
        using var h = new EngineHarness(new CountingInjector(journal));
        var template = new ObjectTemplate(new TemplateNode("a")
            .With(ComponentRecipe.Of<Probe>(p => p.Journal = journal))
            .Add(new TemplateNode("b").With(ComponentRecipe.Of<Probe>(p => p.Journal = journal))));

        h.Engine.Instantiate(template);

        // The child is injected before the root awakes, so a root's Awake can already use injected
        // members of its descendants.
        Assert.Equal(["inject a", "inject b", "a.Awake", "b.Awake", "a.OnEnable", "b.OnEnable"], journal);
    }

    [Fact]
    public void Instances_are_independent_and_internal_references_point_into_their_own_instance()
    {
        using var h = new EngineHarness();
        // The node doubles as the key for the lookup below: Resolve takes it and returns the Text
        // made from it in the instance being built, never that of another instance.
        var label = new TemplateNode("label").With<Text>(t => t.Content = "start");
        var root = new TemplateNode("card")
            .With(ComponentRecipe.Of<Linked>((c, instance) => c.Target = instance.Resolve<Text>(label)))
            .Add(label);
        var template = new ObjectTemplate(root);

        var one = h.Engine.Instantiate(template);
        var two = h.Engine.Instantiate(template);
        // Changing the text through the first instance's link would show in the second one if they
        // shared a label.
        one.GetComponent<Linked>()!.Target!.Content = "changed";

        Assert.Same(one.Find("label")!.GetComponent<Text>(), one.GetComponent<Linked>()!.Target);
        Assert.Same(two.Find("label")!.GetComponent<Text>(), two.GetComponent<Linked>()!.Target);
        Assert.Equal("changed", one.Find("label")!.GetComponent<Text>()!.Content);
        Assert.Equal("start", two.Find("label")!.GetComponent<Text>()!.Content);
        Assert.NotSame(one, two);
    }

    [Fact]
    public void Inactive_template_objects_awake_and_enable_only_when_first_activated()
    {
        var journal = new List<string>();
        using var h = new EngineHarness();
        var template = new ObjectTemplate(new TemplateNode("panel") { Active = false }
            .With(ComponentRecipe.Of<Probe>(p => p.Journal = journal)));
        var panel = h.Engine.Instantiate(template);
        // The step shows that an inactive object stays silent during frames as well as at
        // creation.
        h.Step();
        Assert.Empty(journal);
        panel.SetActive(true);
        h.Step();
        Assert.Equal(["panel.Awake", "panel.OnEnable", "panel.Start", "panel.Update"], journal);
    }
}
