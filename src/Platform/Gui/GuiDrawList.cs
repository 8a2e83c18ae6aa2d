using Platform.Maths;
using Platform.Rendering;

namespace Platform.Gui;

public enum GuiDrawKind
{
    /// <summary>A texture stretched over the rectangle (none draws white), tinted.</summary>
    Texture,
    /// <summary>A text laid out in the rectangle by its style.</summary>
    Text,
}

/// <summary>
/// One recorded GUI drawing, already through the GUI matrix: rectangles are window pixels from the top-left, y down.
/// A text command with a zero-size rectangle is anchored at that point by its alignment and not clipped.
/// </summary>
public readonly record struct GuiDrawCommand(
    GuiDrawKind Kind,
    RectF Rect,
    Texture? Texture,
    ColorF Color,
    string Text,
    GuiLook? Style,
    float Scale,
    bool Clipped,
    RectF Clip);
