using Platform.Maths;

namespace Platform.UI;

/// <summary>
/// Something drawn on a canvas in its object's rectangle: an image or a label. Graphics are the hit targets: one
/// that receives hits takes the pointer anywhere inside its rectangle, however transparent it is.
/// </summary>
public abstract class UiDrawable : Component
{
    private UiRect? _rect;

    public ColorF Color = ColorF.White;

    /// <summary>Off lets the pointer pass through to whatever lies beneath.</summary>
    public bool ReceivesHits = true;

    public UiRect Rect => _rect is { IsAlive: true } rect ? rect : _rect = Owner.GetOrAttach<UiRect>();

    /// <summary>Adds this graphic's draw commands; <paramref name="alpha"/> is the groups' alpha above it.</summary>
    internal abstract void Emit(UiDrawList list, float alpha, UiCanvas canvas);

    protected internal override void OnCreate()
    {
        base.OnCreate();
        _ = Rect;
    }
}
