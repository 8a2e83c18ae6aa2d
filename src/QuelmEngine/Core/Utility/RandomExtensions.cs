/// <summary>In-place shuffles driven by a generator the caller owns: one seed gives one permutation.</summary>
public static class RandomExtensions
{
    /// <summary>Fisher-Yates from the end; a list of 0 or 1 elements draws nothing.</summary>
    public static void Shuffle<T>(this Random rng, IList<T> list)
    {
        int n = list.Count;
        while (n > 1)
        {
            int k = rng.Next(n);
            n--;
            (list[n], list[k]) = (list[k], list[n]);
        }
    }

    /// <summary>
    /// The same shuffle for an array. Random's own Shuffle(T[]) wins at an extension call site and draws in another
    /// order, so call this one through the class: RandomExtensions.Shuffle(rng, array).
    /// </summary>
    public static void Shuffle<T>(this Random rng, T[] array) => Shuffle(rng, (IList<T>)array);
}
