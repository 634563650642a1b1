/*
 * Makes field values from YAML along two routes that must agree. Read and Fill walk a node at
 * once, with ReadCore choosing by the field's type, and add mistakes to the caller's list. Compile
 * walks the same fields through Plan and returns a setter that makes the values for each new
 * component. TemplateLoader runs Fill without a target once the file's tree is complete, because
 * references may point forward, and compiles only if that added no mistakes; an instance with no
 * setter goes through Fill instead. Every reference is resolved in the template's tree first and
 * then followed in the instance.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Whimsy.Engine.Audio;
using Whimsy.Engine.Drawing;
using Whimsy.Engine.Scene;
using YamlDotNet.RepresentationModel;

namespace Whimsy.Engine.Content;

/// <summary>
/// Turns a YAML node into a value of a field's type: numbers, text, bools, enums (by name or
/// number), vectors ([x, y]), colours ("#RRGGBB"), lists and arrays, records of public fields,
/// data assets, sprites, sounds and templates by path, and references to objects of the same
/// file ("#id", a path relative to the component's object, "../x", or "/path" from the file's
/// root). With no instance at hand it only checks; mistakes go to the report with their line.
/// </summary>
internal sealed class ValueReader
{
    private readonly ContentServices _services;
    private readonly string _file;
    /// <summary>
    /// The caller's own list, not a copy: TemplateLoader compares its count before and after a Fill
    /// to learn whether the component had mistakes.
    /// </summary>
    private readonly List<ContentException> _errors;
    /// <summary>
    /// The field of the outermost Fill now running, or null outside one; it names the place of a
    /// reference for Referenced.
    /// </summary>
    private string? _field;

    public ValueReader(ContentServices services, string file, List<ContentException> errors)
    {
        _services = services;
        _file = file;
        _errors = errors;
    }

    /// <summary>
    /// Where a value is read: the owning node of its file's tree, and, when building an instance,
    /// the new component (references are then followed from its object by the same route).
    /// </summary>
    /// <summary>Told of every reference read: the component's own field it is written in, and the node it names.</summary>
    public Action<string, TemplateNode>? Referenced { get; init; }

    /// <summary>
    /// Owner and Tree belong to the template both when checking and when building. Only Component
    /// differs: null while a file is checked, the new component while an instance gets its values.
    /// </summary>
    public sealed record Scope(TemplateNode Owner, TemplateTree Tree, Component? Component)
    {
        public bool Building => Component is not null;
    }

    /// <summary>
    /// The boundary where a thrown mistake becomes a reported one, so reading goes on with the next
    /// field or list item. A failed value type gives its default rather than null, which lets
    /// callers unbox the result: after a bad position, TemplateLoader still casts to Vector2 and
    /// gets (0, 0).
    /// </summary>
    public object? Read(YamlNode node, Type type, Scope scope)
    {
        try
        {
            return ReadCore(node, type, scope);
        }
        catch (ContentException e)
        {
            _errors.Add(e);
            return type.IsValueType ? Activator.CreateInstance(type) : null;
        }
    }

    private ContentException Error(YamlNode node, string message) => new(_file, (int)node.Start.Line, message);

    /// <summary>
    /// The order of the cases matters: strings, lists and components are classes too, so each must
    /// be met before the record case near the end. Throws on a mistake; nested list items and
    /// record fields go back through Read, which reports theirs one by one.
    /// </summary>
    private object? ReadCore(YamlNode node, Type type, Scope scope)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
            return node is YamlScalarNode { Value: null or "" or "~" or "null" } ? null : ReadCore(node, underlying, scope);
        // Text is taken as written, so ~ or null stays text here, and an empty value gives ""
        // rather than null.
        if (type == typeof(string)) return Scalar(node, type);
        if (type == typeof(bool))
        {
            var s = Scalar(node, type);
            return bool.TryParse(s, out var b) ? b : throw Error(node, $"expected true or false, found \"{s}\"");
        }
        if (type.IsEnum)
        {
            var s = Scalar(node, type);
            // A name must match in case and be defined; a number is accepted even when no member
            // has it. Names joined by a comma parse, but pass only if their combined value is
            // itself a member, as long.TryParse fails on them.
            if (Enum.TryParse(type, s, ignoreCase: false, out var value) && (Enum.IsDefined(type, value!) || long.TryParse(s, out _))) return value;
            throw Error(node, $"\"{s}\" is not a {type.Name}; use one of {string.Join(", ", Enum.GetNames(type))}");
        }
        if (type.IsPrimitive || type == typeof(decimal)) return Number(node, type);
        if (type == typeof(Vector2)) return ReadVector(node);
        if (type == typeof(Color))
        {
            var s = Scalar(node, type);
            try
            {
                return Color.FromHex(s);
            }
            catch (FormatException e)
            {
                throw Error(node, e.Message);
            }
        }
        // An empty path, ~ or null leaves the field null. Otherwise CheckFile runs before the
        // service is asked, so a missing file is reported at the line that names it.
        if (type == typeof(Sprite)) return Path(node, type) is { } sp ? _services.Sprites.Get(CheckFile(node, sp)) : null;
        if (type == typeof(AudioClip)) return Path(node, type) is { } ap ? _services.Audio.Get(CheckFile(node, ap)) : null;
        if (type == typeof(TextAsset))
            return Path(node, type) is { } textPath ? _services.Templates.Text(CheckFile(node, textPath)) : null;
        if (type == typeof(ObjectTemplate)) return Path(node, type) is { } tp ? Wrap(node, () => _services.Templates.Load(tp)) : null;
        if (typeof(DataAsset).IsAssignableFrom(type))
        {
            if (Path(node, type) is not { } path) return null;
            var asset = Wrap(node, () => _services.Assets.Load(path));
            // The file decides which class the asset has, so it is compared with the field's type
            // after loading; a derived class is accepted.
            return type.IsInstanceOfType(asset) ? asset : throw Error(node, $"{path} is a {asset.GetType().Name}, not a {type.Name}");
        }
        if (type == typeof(SceneObject)) return Reference(node, scope, null);
        // An interface field means a component that implements it. Collection interfaces are let
        // through, since IList and IReadOnlyList are read as lists below.
        if (typeof(Component).IsAssignableFrom(type) || (type.IsInterface && !IsCollection(type))) return Reference(node, scope, type);
        if (type.IsArray)
        {
            var list = ReadList(node, type.GetElementType()!, scope);
            var array = Array.CreateInstance(type.GetElementType()!, list.Count);
            list.CopyTo(array, 0);
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() is var def && (def == typeof(List<>) || def == typeof(IList<>) || def == typeof(IReadOnlyList<>)))
            return ReadList(node, type.GetGenericArguments()[0], scope);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(HashSet<>))
        {
            var set = (IEnumerable)Activator.CreateInstance(type)!;
            // The set's element type is known only at run time, and HashSet has no untyped Add,
            // hence the reflection. Repeated items are dropped by the set without a report.
            var add = type.GetMethod("Add")!;
            foreach (var item in ReadList(node, type.GetGenericArguments()[0], scope)) add.Invoke(set, [item]);
            return set;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
        {
            if (node is not YamlMappingNode map) throw Error(node, $"expected a mapping for a {Describe(type)}");
            var dict = (IDictionary)Activator.CreateInstance(type)!;
            // Entries use ReadCore, not Read, so the first bad entry abandons the whole dictionary
            // and is reported once, unlike a list, which reports each bad item.
            foreach (var (k, v) in map.Children) dict[Scalar(k, typeof(string))] = ReadCore(v, type.GetGenericArguments()[1], scope);
            return dict;
        }
        if (type.IsClass || (type.IsValueType && !type.IsPrimitive))
            return ReadRecord(node, type, scope);
        throw Error(node, $"a {Describe(type)} cannot be written in content files");
    }

    /// <summary>Reads the members of a <paramref name="type"/> from a mapping and, when building, sets them on <paramref name="target"/>; unknown keys are reported.</summary>
    public void Fill(Type type, object? target, YamlMappingNode map, Scope scope)
    {
        // With a null target every value is still read, and so checked, but nothing is set and
        // OnAfterLoad is not run. Records nested in the fields are real objects even then, and do
        // get both.
        var members = MemberAccess.Of(type);
        var outer = _field;
        foreach (var (keyNode, valueNode) in map.Children)
        {
            var key = ((YamlScalarNode)keyNode).Value ?? "";
            if (!members.TryGetValue(key, out var member))
            {
                _errors.Add(Error(keyNode, $"{type.Name} has no field {key}{Suggest(key, members.Keys)}"));
                continue;
            }
            // The outermost key wins: for a reference under "target" in a record of the
            // component's field "slots", Referenced is told "slots". The old value is put back
            // after each field, so the next top-level key starts from null again.
            _field = outer ?? key;
            var value = Read(valueNode, member.Type, scope);
            _field = outer;
            if (target is null) continue;
            try
            {
                member.Set(target, value);
            }
            catch (Exception e) when (e is ArgumentException or System.Reflection.TargetInvocationException)
            {
                // An exception thrown inside a setter may come wrapped by reflection;
                // GetBaseException takes out the setter's own message.
                _errors.Add(Error(valueNode, $"{key}: {e.GetBaseException().Message}"));
            }
        }
        // Runs after every key has been handled, so the object sees all its fields, including
        // those left at their defaults because of a mistake.
        if (target is IAfterLoad after)
        {
            try
            {
                after.OnAfterLoad();
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException)
            {
                _errors.Add(Error(map, e.Message));
            }
        }
    }

    /// <summary>
    /// The fields of a <paramref name="type"/> in <paramref name="map"/>, read once into a setter that
    /// gives each new component its own values: values that cannot change are shared by every
    /// instance (as each read would give the same ones), lists and records are made anew for each,
    /// and references are followed from the new component by the route found now. Null when the
    /// mapping has a mistake (its report comes from <see cref="Fill"/>).
    /// </summary>
    public Action<object, Making>? Compile(Type type, YamlMappingNode map, Scope scope)
    {
        // Stops at the first mistake and reports nothing, as Fill has the job of reporting. Null
        // tells the caller to use Fill for each instance.
        try
        {
            return CompileFill(type, map, scope);
        }
        catch (ContentException)
        {
            return null;
        }
    }

    /// <summary>
    /// All lookups and checks happen now, once; the returned setter only makes values and sets
    /// them, in the order the keys are written.
    /// </summary>
    private Action<object, Making> CompileFill(Type type, YamlMappingNode map, Scope scope)
    {
        var members = MemberAccess.Of(type);
        var steps = new List<(MemberAccess.Member Member, YamlNode At, string Key, Func<Making, object?> Value)>();
        foreach (var (keyNode, valueNode) in map.Children)
        {
            var key = ((YamlScalarNode)keyNode).Value ?? "";
            if (!members.TryGetValue(key, out var member)) throw Error(keyNode, $"{type.Name} has no field {key}");
            steps.Add((member, valueNode, key, Plan(valueNode, member.Type, scope)));
        }
        var file = _file;
        return (target, making) =>
        {
            foreach (var (member, at, key, value) in steps)
            {
                // Made outside the try: if a reference cannot be followed in the instance, the
                // exception leaves the setter at once instead of joining the list of mistakes.
                var made = value(making);
                try
                {
                    member.Set(target, made);
                }
                catch (Exception e) when (e is ArgumentException or System.Reflection.TargetInvocationException)
                {
                    // Goes to the list of this one instance, not to _errors, because the setter
                    // runs long after the file was read. The remaining fields are still set;
                    // TemplateLoader then throws the first mistake.
                    making.Errors.Add(new ContentException(file, (int)at.Start.Line, $"{key}: {e.GetBaseException().Message}"));
                }
            }
            if (target is IAfterLoad after)
            {
                try
                {
                    after.OnAfterLoad();
                }
                catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException)
                {
                    making.Errors.Add(new ContentException(file, (int)map.Start.Line, e.Message));
                }
            }
        };
    }

    /// <summary>One new instance's values being made: where (the new component), and the mistakes met.</summary>
    public sealed record Making(Scope Scope, List<ContentException> Errors);

    // How one value is made for each new instance; throws on the first mistake, as ReadCore does.
    private Func<Making, object?> Plan(YamlNode node, Type type, Scope scope)
    {
        // The cases must give what ReadCore gives for the same type, since a file is checked by
        // one and its instances are made by the other. Anything that can change or belongs to one
        // instance is made inside the returned function, never outside it.
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
            return node is YamlScalarNode { Value: null or "" or "~" or "null" } ? static _ => null : Plan(node, underlying, scope);
        if (type == typeof(SceneObject)) return PlanReference(node, scope, null);
        if (typeof(Component).IsAssignableFrom(type) || (type.IsInterface && !IsCollection(type))) return PlanReference(node, scope, type);
        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            var items = PlanList(node, element, scope);
            return building =>
            {
                // A new array for each instance; the item plans are shared, but each is run again,
                // so records and references inside are the instance's own.
                var array = Array.CreateInstance(element, items.Count);
                for (var i = 0; i < items.Count; i++) array.SetValue(items[i](building), i);
                return array;
            };
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() is var def && (def == typeof(List<>) || def == typeof(IList<>) || def == typeof(IReadOnlyList<>)))
        {
            var element = type.GetGenericArguments()[0];
            var items = PlanList(node, element, scope);
            var listType = typeof(List<>).MakeGenericType(element);
            return building =>
            {
                var list = (IList)Activator.CreateInstance(listType)!;
                foreach (var item in items) list.Add(item(building));
                return list;
            };
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(HashSet<>))
        {
            var items = PlanList(node, type.GetGenericArguments()[0], scope);
            var add = type.GetMethod("Add")!;
            return building =>
            {
                var set = Activator.CreateInstance(type)!;
                foreach (var item in items) add.Invoke(set, [item(building)]);
                return set;
            };
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
        {
            if (node is not YamlMappingNode map) throw Error(node, $"expected a mapping for a {Describe(type)}");
            var entries = map.Children.Select(p => (Key: Scalar(p.Key, typeof(string)), Value: Plan(p.Value, type.GetGenericArguments()[1], scope))).ToList();
            return building =>
            {
                var dict = (IDictionary)Activator.CreateInstance(type)!;
                foreach (var (key, value) in entries) dict[key] = value(building);
                return dict;
            };
        }
        // A class or struct that ReadCore reads in its own way must also be listed in IsShared, or
        // it lands here and needs a mapping. Without its entry, Vector2 written as [1, 2] would be
        // refused, and Compile would give null for the whole component.
        if (!IsShared(type) && (type.IsClass || (type.IsValueType && !type.IsPrimitive)))
        {
            if (node is not YamlMappingNode map) throw Error(node, $"expected the fields of a {type.Name} as a mapping");
            // A struct can be created without a declared constructor, and GetConstructor finds
            // none for it, so only classes are held to this.
            if (type.GetConstructor(Type.EmptyTypes) is null && !type.IsValueType)
                throw Error(node, $"a {type.Name} cannot be written in content files (it has no parameterless constructor)");
            var fill = CompileFill(type, map, scope);
            return building =>
            {
                var target = Activator.CreateInstance(type)!;
                fill(target, building);
                return target;
            };
        }
        // The value is the same for every instance: read it once.
        var value = ReadCore(node, type, scope);
        // The object itself is captured: a text asset read here stays in use by this setter even
        // after TemplateLoader.Clear, until the template is read again.
        return _ => value;
    }

    // Values every read gives alike, the same object or one that cannot change.
    private static bool IsShared(Type type)
        => type == typeof(string) || type.IsEnum || type.IsPrimitive || type == typeof(decimal) || type == typeof(Vector2) || type == typeof(Color)
           || type == typeof(Sprite) || type == typeof(AudioClip) || type == typeof(TextAsset) || type == typeof(ObjectTemplate) || typeof(DataAsset).IsAssignableFrom(type);

    /// <summary>
    /// An empty value or ~ gives an empty list, not null. The number of items is fixed here for
    /// every instance.
    /// </summary>
    private List<Func<Making, object?>> PlanList(YamlNode node, Type element, Scope scope)
    {
        if (node is YamlScalarNode { Value: null or "" or "~" }) return [];
        if (node is not YamlSequenceNode seq) throw Error(node, $"expected a list of {Describe(element)}");
        return seq.Select(item => Plan(item, element, scope)).ToList();
    }

    /// <summary>
    /// Resolves names once against the template and keeps the node found; instances are then walked
    /// by position, so renaming their objects does no harm.
    /// </summary>
    private Func<Making, object?> PlanReference(YamlNode node, Scope scope, Type? componentType)
    {
        var text = Scalar(node, typeof(SceneObject));
        if (text.Length == 0 || text is "~" or "null") return static _ => null;
        var (target, problem) = scope.Tree.Resolve(scope.Owner, text);
        if (target is null) throw Error(node, $"the reference \"{text}\" {problem}");
        if (componentType is not null && !target.Components.Any(r => componentType.IsAssignableFrom(r.ComponentType)))
            throw Error(node, $"\"{text}\" has no {componentType.Name}");
        return building =>
        {
            // This is the instance's scope and hides the outer one, whose Component is null during
            // Compile.
            var scope = building.Scope;
            // For "../label" written on a button, where both are children of the root and label is
            // the second, the route is one step up, then child 1. The objects on that route must
            // already be in place.
            var obj = scope.Tree.Follow(scope.Component!.SceneObject, scope.Owner, target);
            return componentType is null ? obj : obj.Components.FirstOrDefault(componentType.IsInstanceOfType);
        };
    }

    /// <summary>
    /// Mistakes in the fields are added to the report by Fill, not thrown, so the record comes back
    /// partly filled.
    /// </summary>
    private object ReadRecord(YamlNode node, Type type, Scope scope)
    {
        if (node is not YamlMappingNode map) throw Error(node, $"expected the fields of a {type.Name} as a mapping");
        object target;
        try
        {
            target = Activator.CreateInstance(type)!;
        }
        catch (MissingMethodException)
        {
            throw Error(node, $"a {type.Name} cannot be written in content files (it has no parameterless constructor)");
        }
        Fill(type, target, map, scope);
        return target;
    }

    private IList ReadList(YamlNode node, Type element, Scope scope)
    {
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
        if (node is YamlScalarNode { Value: null or "" or "~" }) return list;
        if (node is not YamlSequenceNode seq) throw Error(node, $"expected a list of {Describe(element)}");
        // A bad item still takes its place, as null or the type's default, so later items keep
        // their positions.
        foreach (var item in seq) list.Add(Read(item, element, scope));
        return list;
    }

    /// <summary>
    /// Checks in order: the name resolves, the object has a fitting component, Referenced is told,
    /// and only then is the instance walked. Null is also the normal result when merely checking,
    /// so it does not signal a mistake.
    /// </summary>
    private object? Reference(YamlNode node, Scope scope, Type? componentType)
    {
        var text = Scalar(node, typeof(SceneObject));
        if (text.Length == 0 || text is "~" or "null") return null;
        var (target, problem) = scope.Tree.Resolve(scope.Owner, text);
        if (target is null) throw Error(node, $"the reference \"{text}\" {problem}{Hint(scope.Tree, text)}");
        if (componentType is not null && !target.Components.Any(r => componentType.IsAssignableFrom(r.ComponentType)))
            throw Error(node, $"\"{text}\" has no {componentType.Name}");
        Referenced?.Invoke(_field ?? "", target);
        if (!scope.Building) return null;
        var obj = scope.Tree.Follow(scope.Component!.SceneObject, scope.Owner, target);
        // With several fitting components on the object, the first one is taken.
        return componentType is null ? obj : obj.Components.FirstOrDefault(componentType.IsInstanceOfType);
    }

    private string CheckFile(YamlNode node, string path)
    {
        if (!ContentPaths.IsInside(_services.ContentRoot, path)) throw Error(node, $"{path}: points outside the content folder; give a path inside it, such as art/ui/button.svg");
        // Written in full because this class has a method called Path, which hides the type's
        // short name.
        var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(_services.ContentRoot, path));
        if (!File.Exists(full)) throw Error(node, $"{path}: file not found");
        return path;
    }

    private T Wrap<T>(YamlNode node, Func<T> load)
    {
        try
        {
            return load();
        }
        catch (ContentException e) when (e.Line == 0)
        {
            throw Error(node, $"{e.File}: {e.Problem}");
        }
    }

    private string? Path(YamlNode node, Type type)
    {
        var s = Scalar(node, type);
        return s.Length == 0 || s is "~" or "null" ? null : s;
    }

    private string Scalar(YamlNode node, Type type)
        => node is YamlScalarNode scalar ? scalar.Value ?? "" : throw Error(node, $"expected a {Describe(type)}, found a {(node is YamlSequenceNode ? "list" : "mapping")}");

    private object Number(YamlNode node, Type type)
    {
        var s = Scalar(node, type);
        try
        {
            // The invariant culture keeps the decimal point the same on every machine. "1.5" for
            // an int and "300" for a byte both end as a mistake, by FormatException and
            // OverflowException.
            return Convert.ChangeType(s, type, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidCastException)
        {
            throw Error(node, $"expected a {Describe(type)}, found \"{s}\"");
        }
    }

    private Vector2 ReadVector(YamlNode node)
    {
        if (node is YamlSequenceNode { Children.Count: 2 } seq)
            return new Vector2((float)Number(seq[0], typeof(float)), (float)Number(seq[1], typeof(float)));
        if (node is YamlMappingNode map && map.Children.Count == 2)
        {
            // A missing key gives an empty pair whose Value is null. With the count of exactly
            // two, {x: 1, z: 2} therefore falls through to the error.
            var x = map.Children.FirstOrDefault(p => ((YamlScalarNode)p.Key).Value == "x").Value;
            var y = map.Children.FirstOrDefault(p => ((YamlScalarNode)p.Key).Value == "y").Value;
            if (x is not null && y is not null) return new Vector2((float)Number(x, typeof(float)), (float)Number(y, typeof(float)));
        }
        throw Error(node, "expected a vector as [x, y]");
    }

    private static bool IsCollection(Type type) => typeof(IEnumerable).IsAssignableFrom(type);

    private static string Describe(Type type) => type switch
    {
        _ when type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte) => "whole number",
        _ when type == typeof(float) || type == typeof(double) || type == typeof(decimal) => "number",
        _ when type == typeof(string) => "text",
        _ when type == typeof(SceneObject) => "reference to an object",
        _ => type.Name,
    };

    private static string Suggest(string key, IEnumerable<string> known)
    {
        // Finds only differences of case: "Sprite" suggests "sprite", while a misspelling such as
        // "sprit" gets no suggestion.
        var close = known.FirstOrDefault(k => string.Equals(k, key, StringComparison.OrdinalIgnoreCase));
        return close is null ? "" : $" (did you mean {close}?)";
    }

    private static string Hint(TemplateTree tree, string text)
        => text.StartsWith('#') ? $"; ids here: {string.Join(", ", tree.Ids.Keys.Select(k => "#" + k))}" : "";
}
