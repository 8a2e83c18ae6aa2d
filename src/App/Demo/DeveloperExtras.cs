using System.Numerics;
using Platform;
using Platform.Cameras;
using Platform.Input;
using Platform.Maths;

namespace App.Demo;

/// <summary>With developer tools on: a floor grid of debug lines every frame, and a camera shake on the S key.</summary>
public sealed class DeveloperExtras : Component
{
    private static readonly ColorF GridColor = new(0.3f, 0.45f, 0.7f, 1f);

    public ShakeSource? Shake;

    protected override void OnFrame()
    {
        if (!World.Lifecycle.DeveloperMode)
        {
            return;
        }

        for (int i = -4; i <= 4; i++)
        {
            World.DebugLines.Line(new Vector3(i, 0.02f, -3f), new Vector3(i, 0.02f, 5f), GridColor);
            World.DebugLines.Line(new Vector3(-4f, 0.02f, i + 1f), new Vector3(4f, 0.02f, i + 1f), GridColor);
        }

        if (World.Input.WentDown(Key.S))
        {
            Shake?.FireImpulse();
        }
    }
}
