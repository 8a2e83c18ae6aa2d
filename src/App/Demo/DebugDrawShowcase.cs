using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Maths;
using QuelmEngine;

namespace App.Demo;

/// <summary>
/// With developer tools on, shows the debug drawing kit each frame: a floor grid, the hopping cube's axes and a box
/// around it (as gizmo lines every other second), a star, a sweeping translucent ring sector and a label above the
/// cube with its x position, facing the main camera. Does nothing without developer tools.
/// </summary>
public sealed class DebugDrawShowcase : Component
{
    private static readonly ColorF GridColor = new(0.3f, 0.45f, 0.7f, 1f);
    private static readonly ColorF BoxColor = new(1f, 0.85f, 0.2f);
    private static readonly ColorF GizmoBoxColor = new(0.95f, 0.3f, 0.85f);
    private static readonly ColorF StarColor = new(1f, 0.55f, 0.1f);
    private static readonly ColorF SectorFill = new(0.3f, 0.75f, 1f, 0.45f);
    private static readonly ColorF SectorEdge = new(0.1f, 0.3f, 0.75f);
    private static readonly ColorF LabelColor = new(0.15f, 0.2f, 0.45f);

    // Lays the sector's local XY plane on the floor.
    private static readonly Quaternion Flat = Rotations.FromEuler(90f, 0f, 0f);

    public Transform? Cube;

    public Vector3 GridCentre = new(0f, 0.02f, 1f);

    public float GridSize = 10f;

    public Vector3 StarAt = new(0.1f, 0.65f, -2.55f);

    /// <summary>Flat on the strip of floor in front of the pen, where nothing else lies.</summary>
    public Vector3 SectorAt = new(-1.2f, 0.03f, -2.55f);

    private float _shownX = float.NaN;
    private string _shownText = "";

    protected override void OnCreate()
    {
        base.OnCreate();
        // Gizmo lines still show only while developer tools are on.
        World.DebugLines.GizmosEnabled = true;
    }

    protected override void OnFrame()
    {
        if (!World.Lifecycle.DeveloperMode)
        {
            return;
        }

        float time = World.Time.GameTime;
        DebugDraw.DrawPlane(GridCentre, Vector3.UnitY, GridSize, GridColor);
        DebugDraw.DrawStar(StarAt, 0.1f, 0.45f, StarColor);
        DrawSector(time);
        if (Cube is { IsAlive: true } cube)
        {
            DrawAroundCube(cube, time);
        }
    }

    private void DrawAroundCube(Transform cube, float time)
    {
        DebugDraw.DrawTransform(cube.Position, cube.Rotation, new Vector3(0.8f));
        bool asGizmos = ((int)time & 1) == 1;
        if (asGizmos)
        {
            DebugDraw.DrawLineFunc = DebugDraw.EDrawLineFunc.Gizmos;
        }

        DebugDraw.DrawBox(Vector3.Zero, new Vector3(0.6f), asGizmos ? GizmoBoxColor : BoxColor, cube);

        // The figure changes rarely, so the text is made again only when it does.
        float x = cube.Position.X;
        if (x != _shownX)
        {
            _shownX = x;
            _shownText = "x " + x.ToString("0.00", CultureInfo.InvariantCulture);
        }

        DebugFloatingText.Draw(cube.Position, new Vector3(0f, 0.9f, 0f), _shownText, LabelColor, World.Rendering.MainCamera?.Transform);
    }

    private void DrawSector(float time)
    {
        float start = time * 1.2f;
        float end = start + 2.4f + MathF.Sin(time) * 0.8f;
        DebugDraw.DrawCircleSectorImmediate(SectorAt, Flat, 0.15f, 0.42f, start, end, 0.08f, SectorFill, SectorEdge);
    }
}
