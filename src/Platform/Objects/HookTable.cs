using System.Collections.Concurrent;
using System.Reflection;

namespace Platform;

/// <summary>Which per-frame hooks a component type overrides, so the loop only visits components that do work.</summary>
[Flags]
internal enum HookSet
{
    None = 0,
    Frame = 1,
    LateFrame = 2,
    PhysicsStep = 4,
    Gui = 8,
}

internal static class HookTable
{
    private static readonly ConcurrentDictionary<Type, HookSet> _sCache = new();

    public static HookSet For(Type type) => _sCache.GetOrAdd(type, Compute);

    private static HookSet Compute(Type type)
    {
        HookSet set = HookSet.None;
        if (Overrides(type, nameof(Component.OnFrame)))
        {
            set |= HookSet.Frame;
        }

        if (Overrides(type, nameof(Component.OnLateFrame)))
        {
            set |= HookSet.LateFrame;
        }

        if (Overrides(type, nameof(Component.OnPhysicsStep)))
        {
            set |= HookSet.PhysicsStep;
        }

        if (Overrides(type, nameof(Component.OnGui)))
        {
            set |= HookSet.Gui;
        }

        return set;
    }

    private static bool Overrides(Type type, string hook)
    {
        MethodInfo? method = type.GetMethod(hook, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
