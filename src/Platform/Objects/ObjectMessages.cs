using System.Reflection;
using Platform.Diagnostics;

namespace Platform;

/// <summary>
/// Delivers a message by method name to the live components of an object and then of each ancestor, in component
/// order. Only methods marked <see cref="MessageReceiverAttribute"/> taking one argument the message's argument fits
/// are called; no receiver is no error. A receiver that throws is logged and the rest still hear the message.
/// </summary>
public static class ObjectMessages
{
    private static readonly Dictionary<(Type type, string name, Type? argument), MethodInfo?> _receivers = new();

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
                if (component.IsAlive && Receiver(component.GetType(), methodName, argument?.GetType()) is { } method)
                {
                    Deliver(component, method, argument);
                }
            }
        }
    }

    private static void Deliver(Component component, MethodInfo method, object? argument)
    {
        try
        {
            method.Invoke(component, new[] { argument });
        }
        catch (TargetInvocationException exception)
        {
            Log.Exception(exception.InnerException ?? exception, component);
        }
    }

    private static MethodInfo? Receiver(Type type, string name, Type? argument)
    {
        var key = (type, name, argument);
        if (_receivers.TryGetValue(key, out MethodInfo? found))
        {
            return found;
        }

        found = null;
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (Type? t = type; t is not null && found is null; t = t.BaseType)
        {
            foreach (MethodInfo method in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (method.Name == name && Fits(method, argument) && method.IsDefined(typeof(MessageReceiverAttribute), true))
                {
                    found = method;
                    break;
                }
            }
        }

        _receivers[key] = found;
        return found;
    }

    private static bool Fits(MethodInfo method, Type? argument)
    {
        ParameterInfo[] parameters = method.GetParameters();
        if (parameters.Length != 1)
        {
            return false;
        }

        Type wanted = parameters[0].ParameterType;
        return argument is null ? !wanted.IsValueType || Nullable.GetUnderlyingType(wanted) is not null : wanted.IsAssignableFrom(argument);
    }
}
