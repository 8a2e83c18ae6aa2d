namespace QuelmEngine;

/// <summary>For-each and find-all on read-only lists, with the rules of <see cref="CollectionExtensions"/>.</summary>
public static class ReadOnlyListExtensions
{
    /// <summary>Calls the action on each element in index order, reading the count again before every step; nothing for no action.</summary>
    public static void ForEach<T>(this IReadOnlyList<T> list, Action<T>? elementAction)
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
    public static List<T> FindAll<T>(this IReadOnlyList<T> list, Predicate<T>? elementMatch)
    {
        var found = new List<T>();
        for (int i = 0; i < list.Count; i++)
        {
            if (elementMatch is null || elementMatch(list[i]))
            {
                found.Add(list[i]);
            }
        }

        return found;
    }
}
