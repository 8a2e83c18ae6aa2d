using Platform;
using Platform.Rendering;

namespace Game;

/// <summary>
/// A node of the waypoint graph: its neighbours and the route search's back link and cost, kept on the node itself, so
/// one search runs at a time. Its marker mesh is hidden unless shown for debugging.
/// </summary>
public sealed class Waypoint : Component
{
    public const string TAG = "Waypoint";

    public List<Waypoint> neighbors = new();

    private MeshRenderer? _rend;

    public Waypoint? previous { get; set; }

    public float distance { get; set; }

    public void DebugVisible(bool visible)
    {
        _rend ??= Get<MeshRenderer>();
        if (_rend.IsAlive())
        {
            _rend!.Enabled = visible;
        }
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        _rend = Get<MeshRenderer>();
    }
}
