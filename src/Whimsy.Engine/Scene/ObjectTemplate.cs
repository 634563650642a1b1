namespace Whimsy.Engine.Scene;

/// <summary>
/// An object tree that can be instantiated any number of times; each instance has its own
/// objects and components. Instantiating builds the whole tree, sets every component's fields,
/// injects every component, and only then runs the creation callbacks.
/// </summary>
public sealed class ObjectTemplate
{
    /// <summary>A template whose root object is <paramref name="root"/>.</summary>
    public ObjectTemplate(TemplateNode root, string? source = null)
    {
        Root = root ?? throw new ArgumentNullException(nameof(root));
        Source = source ?? root.Name;
    }

    /// <summary>The root node.</summary>
    public TemplateNode Root { get; }

    /// <summary>Where the template came from (a file path, or a name for templates built in code).</summary>
    public string Source { get; }

    internal SceneObject Build(GameEngine engine)
    {
        var objects = new Dictionary<TemplateNode, SceneObject>(ReferenceEqualityComparer.Instance);
        var recipes = new List<(Component, ComponentRecipe)>();
        var root = BuildNode(engine, Root, null, objects, recipes);
        var instance = new TemplateInstance(objects, root);
        foreach (var (component, recipe) in recipes)
        {
            try
            {
                recipe.Configure?.Invoke(component, instance);
            }
            catch (Exception e)
            {
                engine.Log.LogException(e, $"Setting up {recipe.ComponentType.Name} on {component.SceneObject.Path} from {Source}");
            }
        }
        return root;
    }

    private static SceneObject BuildNode(
        GameEngine engine,
        TemplateNode node,
        SceneObject? parent,
        Dictionary<TemplateNode, SceneObject> objects,
        List<(Component, ComponentRecipe)> recipes)
    {
        if (objects.ContainsKey(node))
            throw new InvalidOperationException($"The template node {node.Name} appears twice in one tree.");
        var obj = new SceneObject(engine, node.Name)
        {
            Tag = node.Tag,
            ActiveSelf = node.Active,
            LocalPosition = node.Position,
            Size = node.Size,
            Pivot = node.Pivot,
            LocalScale = node.Scale,
        };
        objects[node] = obj;
        if (parent is not null) obj.AttachTo(parent);
        foreach (var recipe in node.Components)
        {
            var component = obj.AddComponent(recipe.ComponentType);
            component.Enabled = recipe.Enabled;
            recipes.Add((component, recipe));
        }
        foreach (var child in node.Children)
            BuildNode(engine, child, obj, objects, recipes);
        return obj;
    }
}
