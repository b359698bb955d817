/*
 * Turns a method name and argument count into a reflected call on a component. Invoke and
 * HasReceiver share one cache, which Find fills when a key is first asked for; a miss is stored as
 * null, so absent receivers are not searched for again.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Palisade.Engine;

/// <summary>Delivers notices by method name, with the lookup cached per component type.</summary>
internal static class MessageDispatch
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;

    private static readonly ConcurrentDictionary<(Type, string, int), MethodInfo?> Cache = new();

    /// <summary>Returns true when the component had a receiver and it ran.</summary>
    public static bool Invoke(Component target, string method, object?[] args)
    {
        var m = Cache.GetOrAdd((target.GetType(), method, args.Length), static key => Find(key.Item1, key.Item2, key.Item3));
        if (m is null)
        {
            return false;
        }
        // Exceptions from the receiver arrive wrapped and are logged here, so a loop such as
        // GameObject.SendMessage goes on to the next component.
        try
        {
            // Find may fall back to a parameterless method, which must not be handed the caller's
            // arguments.
            m.Invoke(target, m.GetParameters().Length == 0 ? null : args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            target.GameObject.World?.Log.Error($"{target.GetType().Name}.{method} on '{target.GameObject.Name}' failed: {e.InnerException}");
        }
        catch (ArgumentException e)
        {
            target.GameObject.World?.Log.Error($"{target.GetType().Name}.{method} on '{target.GameObject.Name}' has unexpected parameters: {e.Message}");
        }
        return true;
    }

    public static bool HasReceiver(Type type, string method, int argCount) =>
        Cache.GetOrAdd((type, method, argCount), static key => Find(key.Item1, key.Item2, key.Item3)) is not null;

    /// <summary>
    /// Walks from the derived type upwards, one level at a time, which also reaches private methods
    /// of base classes. Only the count is matched, not parameter types. An exact count wins over a
    /// nearer parameterless method: for one argument, a base Hit(int) beats a derived Hit().
    /// </summary>
    private static MethodInfo? Find(Type type, string name, int argCount)
    {
        MethodInfo? withoutArgs = null;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition)
                {
                    continue;
                }
                var n = m.GetParameters().Length;
                if (n == argCount)
                {
                    return m;
                }
                if (n == 0)
                {
                    withoutArgs ??= m;
                }
            }
        }
        return withoutArgs;
    }
}
