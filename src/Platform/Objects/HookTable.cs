/*
 * Finds by reflection which hooks a component type overrides and keeps the answer as bits. For
 * reads a shared cache and on a miss runs Compute, which asks Overrides about one hook at a time.
 * A type overriding OnFrame and OnGui gets 1 | 8 = 9.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Platform.Physics;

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

    /// <summary>Any of the overlap or touch hooks.</summary>
    Contacts = 16,
    MoverHits = 32,
}

internal static class HookTable
{
    private static readonly ConcurrentDictionary<Type, HookSet> _sCache = new();

    /// <summary>
    /// Threads that miss together may both run Compute, harmlessly, as the result depends on the
    /// type alone.
    /// </summary>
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

        Type[] other = { typeof(Collider) };
        // Reflection tells SolidTouch from a reference to it, so with the plain type the lookup
        // would miss by-reference hooks and leave the bit unset.
        Type[] touch = { typeof(SolidTouch).MakeByRefType() };
        if (Overrides(type, nameof(Component.OnOverlapBegin), other) || Overrides(type, nameof(Component.OnOverlapStay), other)
            || Overrides(type, nameof(Component.OnOverlapEnd), other) || Overrides(type, nameof(Component.OnTouchBegin), touch)
            || Overrides(type, nameof(Component.OnTouchStay), touch) || Overrides(type, nameof(Component.OnTouchEnd), touch))
        {
            set |= HookSet.Contacts;
        }

        if (Overrides(type, nameof(Component.OnMoverHit), new[] { typeof(MoverHit).MakeByRefType() }))
        {
            set |= HookSet.MoverHits;
        }

        return set;
    }

    private static bool Overrides(Type type, string hook, Type[]? parameters = null)
    {
        MethodInfo? method = type.GetMethod(hook, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters ?? Type.EmptyTypes);
        // The base definition must be on Component, which rules out a method that only hides the
        // hook with new. An override inherited from a class in between still counts.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
