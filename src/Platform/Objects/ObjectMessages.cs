using System.Reflection;
using Platform.Diagnostics;

namespace Platform;

/// <summary>
/// Delivers a message by method name to the live components of an object and then of each ancestor, in component
/// order: contact relays and animation clip events alike. Only methods marked <see cref="MessageReceiverAttribute"/>
/// are called: one taking a single argument the message's argument fits, else one taking none. No receiver is no
/// error; a marked receiver of that name that cannot take the argument is skipped with one warning per component
/// type, name and argument type. A receiver that throws is logged and the rest still hear the message.
/// </summary>
public static class ObjectMessages
{
    private static readonly Dictionary<(Type Type, string Name, Type? Argument), Receiver> _sReceivers = new();

    public static void SendUp(SceneObject target, string methodName, object? argument)
    {
        if (string.IsNullOrEmpty(methodName))
        {
            return;
        }

        for (Transform? at = target.Transform; at is not null; at = at.Parent)
        {
            IReadOnlyList<Component> components = at.Owner.Components;
            for (int i = 0; i < components.Count; i++)
            {
                Component component = components[i];
                if (component.IsAlive && ReceiverOf(component, methodName, argument?.GetType()) is { Method: { } method } receiver)
                {
                    Deliver(component, method, receiver.TakesArgument ? new[] { argument } : null);
                }
            }
        }
    }

    private static void Deliver(Component component, MethodInfo method, object?[]? arguments)
    {
        try
        {
            method.Invoke(component, arguments);
        }
        catch (TargetInvocationException exception)
        {
            Log.Exception(exception.InnerException ?? exception, component);
        }
    }

    private static Receiver ReceiverOf(Component component, string name, Type? argument)
    {
        var key = (component.GetType(), name, argument);
        if (!_sReceivers.TryGetValue(key, out Receiver found))
        {
            found = Find(key.Item1, name, argument, out bool marked);
            if (found.Method is null && marked)
            {
                Log.Warning($"[Messages] {component} has receiver '{name}' but it does not take a {argument?.Name ?? "null"}.", component);
            }

            _sReceivers[key] = found;
        }

        return found;
    }

    /// <summary>The most derived marked method that takes the argument, else the most derived one that takes none.</summary>
    private static Receiver Find(Type type, string name, Type? argument, out bool marked)
    {
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        MethodInfo? parameterless = null;
        marked = false;
        for (Type? t = type; t is not null; t = t.BaseType)
        {
            foreach (MethodInfo method in t.GetMethods(Flags))
            {
                if (method.Name != name || !method.IsDefined(typeof(MessageReceiverAttribute), true))
                {
                    continue;
                }

                marked = true;
                ParameterInfo[] parameters = method.GetParameters();
                if (parameters.Length == 1 && Fits(parameters[0].ParameterType, argument))
                {
                    return new Receiver(method, TakesArgument: true);
                }

                if (parameters.Length == 0)
                {
                    parameterless ??= method;
                }
            }
        }

        return new Receiver(parameterless, TakesArgument: false);
    }

    private static bool Fits(Type wanted, Type? argument) =>
        argument is null ? !wanted.IsValueType || Nullable.GetUnderlyingType(wanted) is not null : wanted.IsAssignableFrom(argument);

    private readonly record struct Receiver(MethodInfo? Method, bool TakesArgument);
}
