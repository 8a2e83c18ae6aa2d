using System.Numerics;
using Platform;

namespace Game;

/// <summary>The designer's follow offset for each camera state, indexed by the state's id.</summary>
public sealed class CameraEdits : Component
{
    public List<Vector3> _camFollowOffsetForState = new();
}
