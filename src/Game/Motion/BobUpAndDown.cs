using System.Numerics;
using Platform;

namespace Game;

/// <summary>Bobs its object up and down about its start height, two cycles a second, on game time.</summary>
public sealed class BobUpAndDown : Component
{
    public Vector3 _basePos;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        _basePos = Transform.LocalPosition;
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        _basePos.Y += MathF.Sin(World.Time.GameTime * 4f * MathF.PI) * World.Time.Delta;
        Vector3 local = Transform.LocalPosition;
        Transform.LocalPosition = local with { Y = _basePos.Y };
    }
}
