namespace Platform.UI;

/// <summary>One axis of a UI rectangle: its width or its height.</summary>
public enum UiAxis
{
    Horizontal = 0,
    Vertical = 1,
}
