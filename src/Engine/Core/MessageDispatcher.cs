/*
 * Calls a method picked by name, through reflection, on the live components of one object. Send
 * walks the component list and asks Resolve for a handler by runtime type and name. The result is
 * kept in a static cache shared by all callers, and a null for "no such method" is kept too, so
 * misses are not searched again. A handler that throws is logged through the target's context, and
 * the walk goes on to the next component.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace engine;

/// <summary>Calls a component method by name, as animation hooks do; method look-ups are cached per type.</summary>
internal static class MessageDispatcher
{
    private static readonly ConcurrentDictionary<(Type Type, string Name), Target?> Cache = new();

    /// <summary>
    /// The result says whether a handler was found, not whether it succeeded: one that threw or
    /// refused the argument still counts.
    /// </summary>
    public static bool Send(GameObject target, string methodName, object? argument)
    {
        var any = false;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyed)
            {
                continue;
            }

            var handler = Cache.GetOrAdd((component.GetType(), methodName), static key => Resolve(key.Type, key.Name));
            if (handler is null)
            {
                continue;
            }

            any = true;
            try
            {
                // A handler without parameters is called too, and the argument is then dropped.
                handler.Method.Invoke(component, handler.TakesArgument ? [argument] : null);
            }
            catch (TargetInvocationException error)
            {
                target.Context.Log.Error($"{component}: '{methodName}' failed.", error.InnerException ?? error);
            }
            catch (ArgumentException error)
            {
                target.Context.Log.Error($"{component}: '{methodName}' does not accept the argument given.", error);
            }
        }

        return any;
    }

    private static Target? Resolve(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // Climbs from the most derived type and stops before Component. Each level is read on its
        // own because reflection on a derived type leaves out the private methods of its bases.
        for (var current = type; current is not null && current != typeof(Component); current = current.BaseType)
        {
            foreach (var method in current.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (method.Name == name && !method.IsGenericMethodDefinition)
                {
                    var count = method.GetParameters().Length;
                    if (count <= 1)
                    {
                        return new Target(method, count == 1);
                    }
                }
            }
        }

        return null;
    }

    private sealed record Target(MethodInfo Method, bool TakesArgument);
}
