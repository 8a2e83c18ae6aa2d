using System.Collections.Concurrent;
using System.Reflection;
using Platform.Diagnostics;

namespace Platform;

/// <summary>
/// Calls methods by name on an object's components, reaching only methods marked <see cref="MessageReceiverAttribute"/>
/// that take one argument or none. No receiver is not an error; a receiver that throws is logged and the rest still run.
/// </summary>
public static class MessageReceivers
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> _sMethods = new();

    /// <summary>Calls every marked receiver of that name on the object's live components, in component order; returns how many ran.</summary>
    public static int Send(SceneObject target, string method, object? argument)
    {
        int called = 0;
        IReadOnlyList<Component> components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component component = components[i];
            if (!component.IsAlive)
            {
                continue;
            }

            foreach (MethodInfo receiver in ReceiversOf(component.GetType(), method))
            {
                try
                {
                    object?[]? args = receiver.GetParameters().Length == 0 ? null : new[] { argument };
                    receiver.Invoke(component, args);
                    called++;
                }
                catch (TargetInvocationException exception)
                {
                    Log.Exception(exception.InnerException ?? exception, component);
                }
                catch (ArgumentException)
                {
                    Log.Warning($"[Messages] {component} has receiver '{method}' but it does not take a {argument?.GetType().Name ?? "null"}.", component);
                }
            }
        }

        return called;
    }

    private static MethodInfo[] ReceiversOf(Type type, string method) => _sMethods.GetOrAdd((type, method), static key =>
        key.Item1
            .GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(m => m.Name == key.Item2 && m.GetParameters().Length <= 1 && m.GetCustomAttribute<MessageReceiverAttribute>(inherit: true) is not null)
            .ToArray());
}
