/*
 * Reads and writes instance fields and properties by name, and handles arrays and lists through
 * the one non-generic IList interface. Name lookups meet in GetFieldInfo and GetPropertyInfo,
 * which walk the chain from RootFirst and keep their answers in two shared concurrent caches.
 * SetFieldOrProperty finds the member, reads its current value and leaves the choice between
 * storing, copying and refilling to SetMember. The array and list helpers below work on the object
 * itself and need no member name.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using Platform.Diagnostics;

/// <summary>
/// Members by name, arrays and lists alike. A member declared by a base type hides one of the same name declared
/// again below it, fields come before properties, and indexers are never found by name. These reach private state:
/// feed them names from code only, never from downloaded or remote text.
/// </summary>
public static partial class Extensions
{
    /// <summary>
    /// Static is left out, so the helpers that take only a name do not see static members.
    /// GetFieldInfo and GetPropertyInfo use whatever flags their caller passes.
    /// </summary>
    private const BindingFlags InstanceMembers = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// Misses are stored as null, so asking again for an absent name skips the walk. The flags
    /// belong to the key because the same name can resolve differently under other flags.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string, BindingFlags), FieldInfo?> _sFieldCache = new();
    private static readonly ConcurrentDictionary<(Type, string, BindingFlags), PropertyInfo?> _sPropertyCache = new();

    /// <summary>
    /// Asking each level in turn also reaches private fields of base types, which a single GetField
    /// on the derived type does not return. GetOrAdd may run the factory more than once under
    /// contention, so it must stay free of side effects.
    /// </summary>
    public static FieldInfo? GetFieldInfo(Type classType, string fieldName, BindingFlags bindingFlags) =>
        _sFieldCache.GetOrAdd((classType, fieldName, bindingFlags), static key =>
        {
            foreach (Type level in RootFirst(key.Item1))
            {
                if (level.GetField(key.Item2, key.Item3 | BindingFlags.DeclaredOnly) is { } field)
                {
                    return field;
                }
            }

            return null;
        });

    public static PropertyInfo? GetPropertyInfo(Type classType, string propertyName, BindingFlags bindingFlags) =>
        _sPropertyCache.GetOrAdd((classType, propertyName, bindingFlags), static key =>
        {
            foreach (Type level in RootFirst(key.Item1))
            {
                // Listing the properties and filtering by name avoids the ambiguity exception that
                // GetProperty can raise for overloaded indexers. An overridden property is found
                // at its base declaration, yet reading or writing it still dispatches to the
                // override.
                foreach (PropertyInfo property in level.GetProperties(key.Item3 | BindingFlags.DeclaredOnly))
                {
                    if (property.Name == key.Item2 && property.GetIndexParameters().Length == 0)
                    {
                        return property;
                    }
                }
            }

            return null;
        });

    /// <summary>
    /// A field of that name settles the answer: if isMatchField rejects it, a property is not
    /// tried. A null predicate accepts whatever was found.
    /// </summary>
    public static bool HasFieldOrProperty(this Type targetType, string name, Func<FieldInfo, bool>? isMatchField, Func<PropertyInfo, bool>? isMatchProperty)
    {
        if (GetFieldInfo(targetType, name, InstanceMembers) is { } field)
        {
            return isMatchField is null || isMatchField(field);
        }

        return GetPropertyInfo(targetType, name, InstanceMembers) is { } property && (isMatchProperty is null || isMatchProperty(property));
    }

    public static bool HasFieldOrProperty(this object target, string name, Func<FieldInfo, bool>? isMatchField, Func<PropertyInfo, bool>? isMatchProperty) =>
        target.GetType().HasFieldOrProperty(name, isMatchField, isMatchProperty);

    /// <summary>A member of that name whose declared type is exactly <paramref name="type"/>, or of any type without one.</summary>
    public static bool HasFieldOrProperty(this Type targetType, string name, Type? type) =>
        targetType.HasFieldOrProperty(name, f => type is null || f.FieldType == type, p => type is null || p.PropertyType == type);

    public static bool HasFieldOrProperty(this object target, string name, Type? type) => target.GetType().HasFieldOrProperty(name, type);

    /// <summary>
    /// Null can mean a missing member or a member holding null; HasFieldOrProperty tells the two
    /// apart. The flag affects only the log, not the result.
    /// </summary>
    public static object? GetFieldOrProperty(this object target, string name, bool logErrorIfNotFound)
    {
        Type type = target.GetType();
        if (GetFieldInfo(type, name, InstanceMembers) is { } field)
        {
            return field.GetValue(target);
        }

        if (GetPropertyInfo(type, name, InstanceMembers) is { } property)
        {
            return property.GetValue(target);
        }

        if (logErrorIfNotFound)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Property \"{0}\" not found on {1}!", name, target));
        }

        return null;
    }

    public static Type? GetFieldOrPropertyType(this Type targetType, string name, bool logErrorIfNotFound)
    {
        // This is the declared type, not that of the value held: a field declared object that
        // holds a string gives object.
        Type? memberType = GetFieldInfo(targetType, name, InstanceMembers)?.FieldType ?? GetPropertyInfo(targetType, name, InstanceMembers)?.PropertyType;
        if (memberType is null && logErrorIfNotFound)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Property \"{0}\" not found on type {1}!", name, targetType.Name));
        }

        return memberType;
    }

    public static Type? GetFieldOrPropertyType(this object target, string name, bool logErrorIfNotFound) => target.GetType().GetFieldOrPropertyType(name, logErrorIfNotFound);

    /// <summary>
    /// Stores through the member with the array and list conversions of <see cref="SetMember"/>. A value the
    /// member cannot hold is an error for the log (when asked for), not an exception.
    /// </summary>
    public static void SetFieldOrProperty(this object target, string name, object? value, bool logErrorIfNotFound)
    {
        Type type = target.GetType();
        // Gathers refusals from SetMember and the exceptions caught below, adding the member name
        // and target. With the flag off they pass silently.
        void OnError(string error)
        {
            if (logErrorIfNotFound)
            {
                Log.Error(error + ", Field=" + name + ", Target=" + target);
            }
        }

        try
        {
            if (GetFieldInfo(type, name, InstanceMembers) is { } field)
            {
                SetMember(field.FieldType, field.GetValue(target), v => field.SetValue(target, v), value, OnError);
            }
            else if (GetPropertyInfo(type, name, InstanceMembers) is { } property)
            {
                // A property without a getter has no current value to offer. Plain values and
                // arrays can still be stored, but a list member then ends in the refill error.
                object? current = property.CanRead ? property.GetValue(target) : null;
                SetMember(property.PropertyType, current, v => property.SetValue(target, v), value, OnError);
            }
            else if (logErrorIfNotFound)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Property \"{0}\" not found on {1}!", name, target));
            }
        }
        catch (Exception exception) when (exception is ArgumentException or InvalidCastException)
        {
            // Type mismatches and a missing setter arrive here. An exception thrown inside a
            // setter is wrapped in TargetInvocationException, which the filter lets through to the
            // caller.
            OnError(exception.Message);
        }
    }

    /// <summary>
    /// The assignment rule of every write: an array or list value into an array member is a new typed array, into a
    /// list member refills that list in place; anything else is stored as it is.
    /// </summary>
    public static void SetMember(Type memberType, object? memberCurr, Action<object?> setMember, object? value, Action<string> onError)
    {
        // Null fails the IList test too, so it is handed to the setter even when the member is an
        // array or list.
        if (value is not IList source || !IsArrayOrList(value.GetType()))
        {
            setMember(value);
            return;
        }

        if (memberType.IsArray)
        {
            // The member's element type decides, not the source's: a List<int> of 1, 2 written to
            // a long[] member becomes a new long[] of 1, 2, because Array.SetValue widens
            // primitives.
            Type elementType = memberType.GetElementType()!;
            Array copy = Array.CreateInstance(elementType, source.Count);
            for (int i = 0; i < source.Count; i++)
            {
                copy.SetValue(source[i], i);
            }

            // Stored only once filled, so an element that cannot be converted leaves the old array
            // in the member.
            setMember(copy);
        }
        else if (IsArrayOrList(memberType))
        {
            // A null list is refused rather than created, and so is an array held by a member
            // declared as IList, since its size is fixed.
            if (memberCurr is not IList target || target.IsFixedSize || target.IsReadOnly)
            {
                onError("Member list cannot be refilled!");
                return;
            }

            // Clearing the target would empty the source as well when both are the same list.
            if (ReferenceEquals(target, source))
            {
                return;
            }

            // The list instance stays, so other holders see the new contents. setMember is not
            // called, so a property needs no setter here.
            target.Clear();
            foreach (object? element in source)
            {
                target.Add(element);
            }
        }
        else
        {
            // Members declared as object or IList<T> also end here, as neither type implements the
            // non-generic IList.
            onError("Member is not array/list!");
        }
    }

    // Arrays and lists.

    /// <summary>Any array type, or a type with the general list interface.</summary>
    public static bool IsArrayOrList(this Type? targetType) => targetType is not null && (targetType.IsArray || typeof(IList).IsAssignableFrom(targetType));

    public static bool IsArrayOrList(this object? target) => target?.GetType().IsArrayOrList() ?? false;

    /// <summary>
    /// Zero stands for an empty list as well as for null or something that is no list.
    /// </summary>
    public static int GetArrayOrListSize(Type targetType, object? target) => targetType.IsArrayOrList() && target is IList list ? list.Count : 0;

    public static int GetArrayOrListSize(this object? target) => target is null ? 0 : GetArrayOrListSize(target.GetType(), target);

    /// <summary>The element at the index; none outside the array or list, or for anything else.</summary>
    public static object? GetArrayOrListElement(Type targetType, object? target, int index) =>
        targetType.IsArrayOrList() && target is IList list && index >= 0 && index < list.Count ? list[index] : null;

    public static object? GetArrayOrListElement(this object? target, int index) => target is null ? null : GetArrayOrListElement(target.GetType(), target, index);

    /// <summary>
    /// Writes into the given array or list itself, without a copy. An index outside it is ignored,
    /// but a value of the wrong type still throws.
    /// </summary>
    public static void SetArrayOrListElement(Type targetType, object? target, int index, object? value)
    {
        if (targetType.IsArrayOrList() && target is IList list && index >= 0 && index < list.Count)
        {
            list[index] = value;
        }
    }

    public static void SetArrayOrListElement(this object? target, int index, object? value)
    {
        if (target is not null)
        {
            SetArrayOrListElement(target.GetType(), target, index, value);
        }
    }

    /// <summary>
    /// int[] gives int, List&lt;string&gt; gives string, and ArrayList gives null because it names
    /// no element type.
    /// </summary>
    public static Type? GetArrayOrListElementType(this Type? arrayListType)
    {
        if (arrayListType is null)
        {
            return null;
        }

        if (arrayListType.IsArray)
        {
            return arrayListType.GetElementType();
        }

        if (!arrayListType.IsArrayOrList())
        {
            return null;
        }

        foreach (Type contract in arrayListType.GetInterfaces())
        {
            // The IsGenericType test must come first, since GetGenericTypeDefinition throws on a
            // non-generic type. Going through the interface also covers a non-generic class
            // derived from List<int>, which gives int.
            if (contract.IsGenericType && contract.GetGenericTypeDefinition() == typeof(IList<>))
            {
                return contract.GetGenericArguments()[0];
            }
        }

        return arrayListType.IsGenericType ? arrayListType.GetGenericArguments()[0] : null;
    }

    /// <summary>Whether a strict base of <paramref name="target"/> is <paramref name="type"/>; none is where every chain ends.</summary>
    public static bool Is(this Type target, Type? type)
    {
        // Starting at BaseType excludes the type itself: string is object, but string is not
        // string. Interfaces do not occur in this chain, so they do not match.
        for (Type? level = target.BaseType; level is not null; level = level.BaseType)
        {
            if (level == type)
            {
                return true;
            }
        }

        return type is null;
    }

    /// <summary>
    /// A stack enumerates last in, first out: pushing Derived, Base, object yields object, Base,
    /// Derived. The lookups take the first hit, so this order is what makes the base declaration
    /// win.
    /// </summary>
    private static IEnumerable<Type> RootFirst(Type type)
    {
        var chain = new Stack<Type>();
        for (Type? level = type; level is not null; level = level.BaseType)
        {
            chain.Push(level);
        }

        return chain;
    }
}
