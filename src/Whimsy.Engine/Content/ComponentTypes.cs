using System.Reflection;
using Whimsy.Engine.Scene;

namespace Whimsy.Engine.Content;

/// <summary>The component classes that content files name by their class name.</summary>
public sealed class ComponentTypes
{
    private readonly Dictionary<string, Type> _types = new(StringComparer.Ordinal);

    /// <summary>The concrete components of the engine and of <paramref name="assemblies"/>.</summary>
    public ComponentTypes(params Assembly[] assemblies)
    {
        foreach (var type in assemblies.Append(typeof(Component).Assembly).Distinct().SelectMany(a => a.GetTypes()))
        {
            if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.IsGenericTypeDefinition || type.GetConstructor(Type.EmptyTypes) is null) continue;
            if (type.IsNested && !type.IsNestedPublic) continue;
            if (!_types.TryAdd(type.Name, type))
                throw new InvalidOperationException($"Two component classes are named {type.Name} ({_types[type.Name].FullName} and {type.FullName}); rename one.");
        }
    }

    /// <summary>The class named <paramref name="name"/>, or null.</summary>
    public Type? Find(string name) => _types.GetValueOrDefault(name);

    /// <summary>Every known class name.</summary>
    public IEnumerable<string> Names => _types.Keys;
}
