/*
 * Finds component methods by name through reflection and invokes them, so SendMessage and
 * BroadcastMessage need no shared interface.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Responder.Engine;

/// <summary>Named-message calls resolved once per (type, name) and cached.</summary>
internal static class MessageDispatch
{
    /// <summary>
    /// Misses are stored as null too, so a component lacking the method is searched only once per
    /// name.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Cache = new();
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static MethodInfo? Resolve(Type type, string method) =>
        Cache.GetOrAdd((type, method), key =>
        {
            // Walks from the most derived type upwards because reflection does not list a base
            // class's private methods on the derived type.
            for (var t = key.Item1; t != null && t != typeof(object); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                    if (m.Name == key.Item2 && m.GetParameters().Length <= 1) return m;
            }
            return null;
        });

    public static void Send(GameObject go, string method, object? arg)
    {
        // Iterates a copy, since a called method may add components to the list.
        foreach (var c in go._components.ToArray())
        {
            if (c._destroyed) continue;
            Call(c, method, arg);
        }
    }

    public static bool Call(Component c, string method, object? arg)
    {
        var m = Resolve(c.GetType(), method);
        if (m == null) return false;
        var ps = m.GetParameters();
        try
        {
            m.Invoke(c, ps.Length == 0 ? null : new[] { arg });
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            // Invoke wraps what the method throws; reporting the inner exception lets the
            // remaining components still get the message.
            c.gameObject._runtime.ReportException(e.InnerException, $"{c.GetType().Name}.{method}");
        }
        return true;
    }
}
