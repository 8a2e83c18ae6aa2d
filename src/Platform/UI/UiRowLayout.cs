using System.Numerics;

namespace Platform.UI;

/// <summary>
/// Lines its object's children up left to right in child order, the row centred on its rectangle's centre with
/// <see cref="Spacing"/> canvas units between neighbours. Each child is anchored at the centre and keeps its own
/// height offset. Children that are switched off, destroyed or have no rectangle take no room. It arranges after the
/// late updates of every frame, so children added or removed during the frame are in place before drawing.
/// </summary>
public sealed class UiRowLayout : Component
{
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    public float Spacing;

    /// <summary>Places the counted children now.</summary>
    public void Arrange()
    {
        Transform row = Transform;
        float total = 0f;
        int counted = 0;
        for (int i = 0; i < row.ChildCount; i++)
        {
            if (Counted(row.GetChild(i)) is { } rect)
            {
                total += rect.Width;
                counted++;
            }
        }

        if (counted == 0)
        {
            return;
        }

        float x = -(total + Spacing * (counted - 1)) / 2f;
        for (int i = 0; i < row.ChildCount; i++)
        {
            if (Counted(row.GetChild(i)) is not { } rect)
            {
                continue;
            }

            float width = rect.Width;
            rect.AnchorPoint = Middle;
            rect.AnchoredAt = new Vector2(x + rect.Pivot.X * width, rect.AnchoredAt.Y);
            x += width + Spacing;
        }
    }

    protected internal override void OnLateFrame()
    {
        base.OnLateFrame();
        Arrange();
    }

    // A destroyed child's rectangle is pending destruction too, and lookups skip those.
    private static UiRect? Counted(Transform child) => child.Owner.Active ? child.Owner.Get<UiRect>() : null;
}
