using Platform;
using Platform.Animation;
using Platform.UI;

namespace App.Demo;

/// <summary>
/// Lets clips drive "alpha" of the group on the same object, so that a screen's show and exit clips can fade it.
/// Without a group the property is unknown and the clip's curve is skipped.
/// </summary>
public sealed class GroupAlphaTrack : Component, IAnimatedProperties
{
    public const string ALPHA = "alpha";

    public bool TryReadAnimated(string property, out float value)
    {
        UiGroup? group = property == ALPHA ? Owner.Get<UiGroup>() : null;
        value = group?.Alpha ?? 0f;
        return group is not null;
    }

    public bool TryWriteAnimated(string property, float value)
    {
        UiGroup? group = property == ALPHA ? Owner.Get<UiGroup>() : null;
        if (group is null)
        {
            return false;
        }

        group.Alpha = value;
        return true;
    }
}
