/*
 * Runs one endless routine from the first frame, which adds a sine-driven offset to the local
 * position the object had at that moment.
 */
using System.Collections;
using System.Numerics;
using Platform;

namespace App.Demo;

/// <summary>Bobs its object up and down for ever, driven by a routine.</summary>
public sealed class BobbingMotion : Component
{
    public float Height = 0.5f;

    public float CyclesPerSecond = 0.5f;

    protected override void OnFirstFrame() => StartRoutine(Bob());

    private IEnumerator Bob()
    {
        Vector3 rest = Transform.LocalPosition;
        float phase = 0f;
        while (true)
        {
            phase += World.Time.Delta * CyclesPerSecond * MathF.Tau;
            // Sine mapped to 0..1, so it never dips below rest; phase 0 already gives half of
            // Height.
            Transform.LocalPosition = rest + new Vector3(0f, (MathF.Sin(phase) + 1f) * 0.5f * Height, 0f);
            yield return null;
        }
    }
}
