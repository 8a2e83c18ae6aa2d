using Platform.UI;

/// <summary>
/// Insets of a UI rectangle from the matching edges of its anchor rectangle, positive inwards. Each moves one edge
/// and leaves the opposite one where it was.
/// </summary>
public static class RectTransformExtensions
{
    public static void SetLeft(this UiRect rt, float left) => rt.InsetLeft = left;

    public static void SetRight(this UiRect rt, float right) => rt.InsetRight = right;

    public static void SetTop(this UiRect rt, float top) => rt.InsetTop = top;

    public static void SetBottom(this UiRect rt, float bottom) => rt.InsetBottom = bottom;
}
