namespace Platform.UI;

/// <summary>Clips the drawing and the hits of everything below its object to its object's rectangle.</summary>
public sealed class UiMask : Component
{
    public UiRect Rect => Owner.GetOrAttach<UiRect>();
}
