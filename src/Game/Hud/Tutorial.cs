namespace Game;

/// <summary>The first-run guides' flags, shared by the day and the cleaning cycle; each guide shows once per run.</summary>
public static class Tutorial
{
    public static bool HAS_SHOWN_MOP_ARROW_GUIDE;
}
