namespace Platform.UI;

/// <summary>
/// Settings for a whole branch of UI: its alpha multiplies every descendant's (nested groups multiply), interactable
/// off makes every button and slider below non-interactable, and blocks-hits off lets pointer hits pass through
/// every element below.
/// </summary>
public sealed class UiGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable = true;

    public bool BlocksHits = true;

    /// <summary>Whether the groups above an object (its own included) leave it interactable.</summary>
    public static bool AllowInteraction(SceneObject sceneObject)
    {
        for (Transform? t = sceneObject.Transform; t is not null; t = t.Parent)
        {
            foreach (Component component in t.Owner.Components)
            {
                if (component is UiGroup { IsActiveAndEnabled: true, Interactable: false })
                {
                    return false;
                }
            }
        }

        return true;
    }
}
