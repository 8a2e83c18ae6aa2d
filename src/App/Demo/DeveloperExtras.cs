using Platform;
using Platform.Cameras;
using Platform.Input;

namespace App.Demo;

/// <summary>With developer tools on: a camera shake on the S key.</summary>
public sealed class DeveloperExtras : Component
{
    public ShakeSource? Shake;

    protected override void OnFrame()
    {
        if (!World.Lifecycle.DeveloperMode)
        {
            return;
        }

        if (World.Input.WentDown(Key.S))
        {
            Shake?.FireImpulse();
        }
    }
}
