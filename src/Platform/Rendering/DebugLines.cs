using System.Numerics;
using Platform.Maths;

namespace Platform.Rendering;

/// <summary>A coloured world-space segment.</summary>
public readonly record struct DebugLine(Vector3 From, Vector3 To, ColorF Color);

/// <summary>
/// One-frame coloured lines, depth-tested, drawn by every base camera and cleared after the frame's drawing. Gizmo
/// lines are kept only while developer tools are on and <see cref="GizmosEnabled"/> is set; otherwise they are dropped.
/// </summary>
public sealed class DebugLines
{
    private readonly World _world;
    private readonly List<DebugLine> _lines = new();
    private readonly List<DebugLine> _gizmos = new();

    internal DebugLines(World world)
    {
        _world = world;
        world.AddSystem(EngineSystems.DebugLines, Clear);
    }

    public bool GizmosEnabled { get; set; }

    /// <summary>The colour of the gizmo lines that follow.</summary>
    public ColorF GizmoColor { get; set; } = ColorF.White;

    public bool GizmosShown => GizmosEnabled && _world.Lifecycle.DeveloperMode;

    public IReadOnlyList<DebugLine> Lines => _lines;

    public IReadOnlyList<DebugLine> Gizmos => _gizmos;

    public void Line(Vector3 from, Vector3 to, ColorF color) => _lines.Add(new DebugLine(from, to, color));

    public void GizmoLine(Vector3 from, Vector3 to)
    {
        if (GizmosShown)
        {
            _gizmos.Add(new DebugLine(from, to, GizmoColor));
        }
    }

    private void Clear()
    {
        _lines.Clear();
        _gizmos.Clear();
    }
}
