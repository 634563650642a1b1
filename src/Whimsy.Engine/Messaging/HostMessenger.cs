using System.Collections.Concurrent;
using System.Reflection;
using Whimsy.Engine.Logging;
using Whimsy.Engine.Scene;
using Whimsy.Engine.Threading;

namespace Whimsy.Engine.Messaging;

/// <summary>
/// The host's way of answering the game: a string delivered to the method of a given name on the
/// components of the scene object with a given name. Only methods marked <see cref="HostMessageAttribute"/>
/// are reached, so a message cannot call into the game's insides. Messages may be sent from any
/// thread; they are delivered on the main thread in the order sent.
/// </summary>
public sealed class HostMessenger
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();
    private readonly GameEngine _engine;
    private readonly MainThreadContext _context;
    private readonly EngineLog _log;
    private readonly HashSet<(string, string)> _refused = new();

    internal HostMessenger(GameEngine engine, MainThreadContext context, EngineLog log)
    {
        _engine = engine;
        _context = context;
        _log = log;
    }

    /// <summary>Queues <paramref name="message"/> for the method <paramref name="methodName"/> of the object <paramref name="objectName"/>.</summary>
    public void Send(string objectName, string methodName, string message)
    {
        ArgumentNullException.ThrowIfNull(objectName);
        ArgumentNullException.ThrowIfNull(methodName);
        _context.Post(_ => Deliver(objectName, methodName, message ?? string.Empty), null);
    }

    private void Deliver(string objectName, string methodName, string message)
    {
        var target = _engine.FindObject(objectName);
        if (target is null)
        {
            _log.LogWarning($"Host message {methodName} not delivered: no active object named {objectName}");
            return;
        }
        var delivered = false;
        foreach (var component in target.Components.ToArray())
        {
            if (component.IsDestroyed) continue;
            var method = Methods.GetOrAdd((component.GetType(), methodName), static key => Find(key.Item1, key.Item2));
            if (method is null) continue;
            delivered = true;
            try
            {
                method.Invoke(component, method.GetParameters().Length == 1 ? [message] : null);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                _log.LogException(e.InnerException, $"Host message {objectName}.{methodName}");
            }
        }
        if (!delivered && _refused.Add((objectName, methodName)))
            _log.LogWarning($"Host message {methodName} not delivered: no component of {objectName} takes the host message {methodName}(string); ignored from now on");
    }

    private static MethodInfo? Find(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition || m.GetCustomAttribute<HostMessageAttribute>() is null) continue;
                var parameters = m.GetParameters();
                if (parameters.Length == 0 || (parameters.Length == 1 && parameters[0].ParameterType == typeof(string)))
                    return m;
            }
        }
        return null;
    }
}
