using Platform;
using Platform.UI;

namespace App.Tests.Support;

/// <summary>How much of a UI drawable shows: its own alpha times that of every active group above it.</summary>
internal static class UiShown
{
    public static float Alpha(UiDrawable drawable)
    {
        float alpha = drawable.Color.A;
        for (Transform? t = drawable.Transform; t is not null; t = t.Parent)
        {
            if (t.Owner.Get<UiGroup>() is { IsActiveAndEnabled: true } group)
            {
                alpha *= group.Alpha;
            }
        }

        return alpha;
    }
}
