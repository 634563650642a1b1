/*
 * Works out by reflection which members of a type can be set by name, so code filling an object
 * from content can look up a key and call its setter. Of returns the map for a type; Build makes
 * it on first use and Cache keeps it, so callers share one dictionary and must not change it.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Whimsy.Engine.Scene;

namespace Whimsy.Engine.Content;

/// <summary>The fields content files may set on a type: public instance fields and public settable properties (of components, their own and <c>Enabled</c>).</summary>
internal static class MemberAccess
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, Member>> Cache = new();

    /// <summary>
    /// Set takes the target object, then the value, which must already suit Type, because
    /// reflection setters throw on a mismatch.
    /// </summary>
    public sealed record Member(string Name, Type Type, Action<object, object?> Set);

    public static Dictionary<string, Member> Of(Type type) => Cache.GetOrAdd(type, Build);

    private static Dictionary<string, Member> Build(Type type)
    {
        var members = new Dictionary<string, Member>(StringComparer.Ordinal);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        foreach (var f in type.GetFields(flags))
        {
            if (f.IsInitOnly || f.DeclaringType == typeof(Component)) continue;
            members.TryAdd(f.Name, new Member(f.Name, f.FieldType, f.SetValue));
        }
        // Fields went in first and TryAdd keeps the first entry, so a field wins over a property
        // of the same name.
        foreach (var p in type.GetProperties(flags))
        {
            if (p.GetIndexParameters().Length > 0 || p.SetMethod is not { IsPublic: true }) continue;
            if (p.DeclaringType == typeof(Component) && p.Name != nameof(Component.Enabled)) continue;
            members.TryAdd(p.Name, new Member(p.Name, p.PropertyType, p.SetValue));
        }
        return members;
    }
}
