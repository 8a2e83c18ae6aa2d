using System.Collections;
using System.Runtime.CompilerServices;
using Platform.Diagnostics;
using Platform.Maths;

/// <summary>
/// Stateless list and array operations. Random picks draw from the engine's shared source. Where a list type has
/// an instance method of the same name (List&lt;T&gt;.ForEach, FindAll, Remove), call these through the class.
/// </summary>
public static class CollectionExtensions
{
    /// <summary>Element 0, or the default when the list is empty.</summary>
    public static T? First<T>(this IList<T> list) => list.Count > 0 ? list[0] : default;

    /// <summary>The last element, or the default when the list is empty.</summary>
    public static T? Last<T>(this IList<T> list) => list.Count > 0 ? list[list.Count - 1] : default;

    /// <summary>A uniformly random element, or the default (without a draw) when the list is empty.</summary>
    public static T? GetRandom<T>(this IList<T> list) => list.Count > 0 ? list[RandomSource.Shared.Next(list.Count)] : default;

    /// <summary>A uniformly random element, removed from the list when doRemove is set.</summary>
    public static T? GetRandom<T>(this IList<T> list, bool doRemove)
    {
        if (list.Count == 0)
        {
            return default;
        }

        int index = RandomSource.Shared.Next(list.Count);
        T element = list[index];
        if (doRemove)
        {
            list.RemoveAt(index);
        }

        return element;
    }

    /// <summary>
    /// A uniformly random element at any position but that of excluding; a second copy of excluding elsewhere can
    /// still come out. The default when nothing else is left.
    /// </summary>
    public static T? GetRandom<T>(this IList<T> list, T excluding)
    {
        if (!list.Contains(excluding))
        {
            return GetRandom(list);
        }

        int count = list.Count;
        if (count == 1)
        {
            return default;
        }

        int i = list.IndexOf(excluding) + RandomSource.Shared.Next(count - 1) + 1;
        return list[i % count];
    }

    /// <summary>The first index holding an element equal to item; -1 when none.</summary>
    public static int IndexOf<T>(this IReadOnlyList<T> list, T item)
    {
        EqualityComparer<T> comparer = EqualityComparer<T>.Default;
        for (int i = 0; i < list.Count; i++)
        {
            if (comparer.Equals(list[i], item))
            {
                return i;
            }
        }

        return -1;
    }

    public static bool Contains<T>(this IReadOnlyList<T> list, T item) => IndexOf(list, item) != -1;

    /// <summary>Calls the action on each element in index order, reading the count again before every step; nothing for no action.</summary>
    public static void ForEach<T>(this IList<T> list, Action<T>? elementAction)
    {
        if (elementAction is null)
        {
            return;
        }

        for (int i = 0; i < list.Count; i++)
        {
            elementAction(list[i]);
        }
    }

    /// <summary>A new list of the matching elements in order; every element for no predicate.</summary>
    public static List<T> FindAll<T>(this IList<T> list, Predicate<T>? elementMatch)
    {
        var found = new List<T>(elementMatch is null ? list.Count : 0);
        for (int i = 0; i < list.Count; i++)
        {
            if (elementMatch is null || elementMatch(list[i]))
            {
                found.Add(list[i]);
            }
        }

        return found;
    }

    /// <summary>A new array: the list's elements, then the others.</summary>
    public static T[] Add<T>(this IList<T> list, T[] others)
    {
        var joined = new T[list.Count + others.Length];
        list.CopyTo(joined, 0);
        others.CopyTo(joined, list.Count);
        return joined;
    }

    /// <summary>A new array: the first list's elements, then the second's.</summary>
    public static T[] Concat<T>(this IList<T> list, IList<T> other)
    {
        var joined = new T[list.Count + other.Count];
        list.CopyTo(joined, 0);
        other.CopyTo(joined, list.Count);
        return joined;
    }

    /// <summary>A new array one longer, the item last.</summary>
    public static T[] Push<T>(this T[] array, T item)
    {
        var pushed = new T[array.Length + 1];
        array.CopyTo(pushed, 0);
        pushed[array.Length] = item;
        return pushed;
    }

    /// <summary>Removes, for each entry of items in order, the first element equal to it.</summary>
    public static void Remove<T>(this IList<T> list, IList<T> items)
    {
        for (int i = 0; i < items.Count; i++)
        {
            list.Remove(items[i]);
        }
    }

    /// <summary>Makes toList equal thisList element by element, reusing its slots; nothing when toList is missing.</summary>
    [OverloadResolutionPriority(1)]
    public static void CloneTo<T>(this IList<T> thisList, IList<T>? toList)
    {
        if (toList is null)
        {
            return;
        }

        int shared = Math.Min(thisList.Count, toList.Count);
        for (int i = 0; i < shared; i++)
        {
            toList[i] = thisList[i];
        }

        for (int i = shared; i < thisList.Count; i++)
        {
            toList.Add(thisList[i]);
        }

        while (toList.Count > thisList.Count)
        {
            toList.RemoveAt(toList.Count - 1);
        }
    }

    public static void SafeClear<T>(this IList<T>? list)
    {
        if (list is { Count: > 0 })
        {
            list.Clear();
        }
    }

    /// <summary>
    /// Resizes the array, keeping its first elements and filling new places with value. A missing array becomes a
    /// new one full of value with instantiateIfNull, and otherwise is reported and left missing.
    /// </summary>
    public static void SetLength<T>(ref T[]? array, int length, T value, bool instantiateIfNull)
    {
        if (array is null)
        {
            if (!instantiateIfNull)
            {
                Log.Error("array is null");
                return;
            }

            array = new T[length];
            Array.Fill(array, value);
            return;
        }

        if (array.Length == length)
        {
            return;
        }

        var resized = new T[length];
        int kept = Math.Min(array.Length, length);
        Array.Copy(array, resized, kept);
        for (int i = kept; i < length; i++)
        {
            resized[i] = value;
        }

        array = resized;
    }

    // Untyped lists.

    /// <summary>Makes toList equal thisList element by element; nothing when toList is missing.</summary>
    public static void CloneTo(this IList thisList, IList? toList)
    {
        if (toList is null)
        {
            return;
        }

        int shared = Math.Min(thisList.Count, toList.Count);
        for (int i = 0; i < shared; i++)
        {
            toList[i] = thisList[i];
        }

        for (int i = shared; i < thisList.Count; i++)
        {
            toList.Add(thisList[i]);
        }

        while (toList.Count > thisList.Count)
        {
            toList.RemoveAt(toList.Count - 1);
        }
    }

    /// <summary>Appends value until the list holds countAtLeast entries: onPreAdd(count before), add, onAdded(new index).</summary>
    /// <exception cref="ArgumentNullException">list is missing.</exception>
    public static void SetCountAtLeast(this IList list, int countAtLeast, object? value, Action<int>? onPreAdd, Action<int>? onAdded)
    {
        RequireList(list);
        while (list.Count < countAtLeast)
        {
            onPreAdd?.Invoke(list.Count);
            int index = list.Add(value);
            onAdded?.Invoke(index);
        }
    }

    /// <summary>Removes the last entry until the list holds countAtMost: onPreRemove(its index), remove, onRemoved(count after).</summary>
    /// <exception cref="ArgumentNullException">list is missing.</exception>
    /// <exception cref="ArgumentOutOfRangeException">countAtMost is negative.</exception>
    public static void SetCountAtMost(this IList list, int countAtMost, Action<int>? onPreRemove, Action<int>? onRemoved)
    {
        RequireList(list);
        RequireNonNegative(countAtMost, nameof(countAtMost));
        while (list.Count > countAtMost)
        {
            int last = list.Count - 1;
            onPreRemove?.Invoke(last);
            list.RemoveAt(last);
            onRemoved?.Invoke(list.Count);
        }
    }

    /// <summary>Grows with <see cref="SetCountAtLeast"/>, then shrinks with <see cref="SetCountAtMost"/>.</summary>
    /// <exception cref="ArgumentNullException">list is missing.</exception>
    /// <exception cref="ArgumentOutOfRangeException">count is negative; nothing has changed then.</exception>
    public static void SetCount(
        this IList list,
        int count,
        object? defaultValue,
        Action<int>? onPreAdd,
        Action<int>? onAdded,
        Action<int>? onPreRemove,
        Action<int>? onRemoved)
    {
        RequireList(list);
        RequireNonNegative(count, nameof(count));
        SetCountAtLeast(list, count, defaultValue, onPreAdd, onAdded);
        SetCountAtMost(list, count, onPreRemove, onRemoved);
    }

    private static void RequireList(IList? list)
    {
        if (list is null)
        {
            throw new ArgumentNullException(nameof(list), "list is null");
        }
    }

    private static void RequireNonNegative(int value, string argument)
    {
        if (value < 0)
        {
            throw new ArgumentOutOfRangeException(argument, value, "expected non-negative value");
        }
    }
}
