namespace QuelmEngine;

/// <summary>
/// Orders names by a leading dotted number: "1.2" before "1.10", "9" before "10", "1" before "1.1"; "1" equals "1.0",
/// and "2 Sound" equals "2 Music". Names without a number come first and are equal among themselves.
/// </summary>
internal static class NumberPrefixOrder
{
    public static bool HasPrefix(string name) => name.Length > 0 && IsDigit(name[0]);

    public static int Compare(string a, string b)
    {
        bool aPrefixed = HasPrefix(a);
        bool bPrefixed = HasPrefix(b);
        if (!aPrefixed || !bPrefixed)
        {
            return aPrefixed == bPrefixed ? 0 : aPrefixed ? 1 : -1;
        }

        int ia = 0;
        int ib = 0;
        while (true)
        {
            int order = CompareNumbers(ReadDigits(a, ref ia), ReadDigits(b, ref ib));
            if (order != 0)
            {
                return order;
            }

            bool aDot = ia < a.Length && a[ia] == '.';
            bool bDot = ib < b.Length && b[ib] == '.';
            if (!aDot && !bDot)
            {
                return 0;
            }

            if (aDot)
            {
                ia++;
            }

            if (bDot)
            {
                ib++;
            }
        }
    }

    /// <summary>Stable in place: names that compare equal keep the order they were added in.</summary>
    public static void StableSort<T>(List<T> items, Func<T, string> nameOf)
    {
        for (int i = 1; i < items.Count; i++)
        {
            T item = items[i];
            string name = nameOf(item);
            int j = i - 1;
            while (j >= 0 && Compare(nameOf(items[j]), name) > 0)
            {
                items[j + 1] = items[j];
                j--;
            }

            items[j + 1] = item;
        }
    }

    private static bool IsDigit(char c) => c is >= '0' and <= '9';

    /// <summary>The run of digits at the position, without leading zeros; empty reads as 0.</summary>
    private static ReadOnlySpan<char> ReadDigits(string name, ref int index)
    {
        int start = index;
        while (index < name.Length && IsDigit(name[index]))
        {
            index++;
        }

        ReadOnlySpan<char> digits = name.AsSpan(start, index - start);
        return digits.TrimStart('0');
    }

    // Compared as digit text, so runs longer than any integer type still order by value.
    private static int CompareNumbers(ReadOnlySpan<char> a, ReadOnlySpan<char> b) =>
        a.Length != b.Length ? a.Length.CompareTo(b.Length) : a.SequenceCompareTo(b);
}
