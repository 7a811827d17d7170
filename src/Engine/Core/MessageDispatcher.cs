using System.Collections.Concurrent;
using System.Reflection;

namespace engine;

/// <summary>Calls a component method by name, as animation hooks do; method look-ups are cached per type.</summary>
internal static class MessageDispatcher
{
    private static readonly ConcurrentDictionary<(Type Type, string Name), MethodInfo?> Cache = new();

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

            var method = Cache.GetOrAdd((component.GetType(), methodName), static key => Resolve(key.Type, key.Name));
            if (method is null)
            {
                continue;
            }

            any = true;
            var parameters = method.GetParameters();
            try
            {
                method.Invoke(component, parameters.Length == 0 ? null : [argument]);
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

    private static MethodInfo? Resolve(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var current = type; current is not null && current != typeof(Component); current = current.BaseType)
        {
            foreach (var method in current.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (method.Name == name && method.GetParameters().Length <= 1 && !method.IsGenericMethodDefinition)
                {
                    return method;
                }
            }
        }

        return null;
    }
}
