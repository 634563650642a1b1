using System.Globalization;
using System.Reflection;

namespace Whimsy.Engine.Scene;

/// <summary>
/// A level designer's list of calls (target object, method name, optional argument), fired in
/// order. A method with one parameter receives the argument converted to the parameter's type
/// (text, number, bool); one without parameters is called plainly.
/// </summary>
public sealed class CallbackList
{
    /// <summary>The calls, in order.</summary>
    public List<CallbackEntry> Entries = new();

    /// <summary>Makes every call; a failing or missing one is logged and the rest still run.</summary>
    public void Invoke(Logging.EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        foreach (var entry in Entries)
        {
            if (entry.Target is not { IsDestroyed: false } target)
            {
                log.LogWarning($"Callback {entry.Method}: its target is missing or destroyed");
                continue;
            }
            var called = false;
            foreach (var component in target.Components.ToArray())
            {
                var method = Find(component.GetType(), entry.Method, entry.Argument is not null);
                if (method is null) continue;
                called = true;
                try
                {
                    var parameters = method.GetParameters();
                    method.Invoke(component, parameters.Length == 0 ? null : [Convert.ChangeType(entry.Argument, parameters[0].ParameterType, CultureInfo.InvariantCulture)]);
                }
                catch (TargetInvocationException e) when (e.InnerException is not null)
                {
                    log.LogException(e.InnerException, $"Callback {target.Path}.{entry.Method}");
                }
                catch (Exception e) when (e is FormatException or InvalidCastException)
                {
                    log.LogError($"Callback {target.Path}.{entry.Method}: the argument \"{entry.Argument}\" does not fit ({e.Message})");
                }
            }
            if (!called) log.LogWarning($"Callback {entry.Method}: no component of {target.Path} has such a method");
        }
    }

    /// <summary>The public method <paramref name="name"/> of <paramref name="type"/> taking one convertible argument (or none).</summary>
    public static MethodInfo? Find(Type type, string name, bool withArgument)
    {
        ArgumentNullException.ThrowIfNull(type);
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != name || m.IsGenericMethodDefinition) continue;
            var p = m.GetParameters();
            if (!withArgument && p.Length == 0) return m;
            if (withArgument && p.Length == 1 && (p[0].ParameterType == typeof(string) || p[0].ParameterType.IsPrimitive)) return m;
        }
        return null;
    }
}
