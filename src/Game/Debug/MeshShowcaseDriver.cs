using System.Numerics;
using Platform;
using Platform.Diagnostics;
using Platform.Maths;
using Platform.Rendering;
using QuelmEngine;

namespace Game;

/// <summary>
/// Plays the mesh showcase without input: the effector loops past the field and the rows, the strip bends to and fro,
/// the plate bobs, and the sphere blends to the rounded cube and back every 2 s. At quit it logs whether every vertex of
/// the deformed meshes is finite, an error naming any mesh that is not.
/// </summary>
public sealed class MeshShowcaseDriver : Component
{
    public const float LOOP_SECONDS = 8f;
    public const float BEND_SECONDS = 3f;
    public const float BOB_SECONDS = 2.5f;

    /// <summary>The sphere reaches the cube after this long and is back after as long again.</summary>
    public const float BLEND_SECONDS = 2f;

    public const string FINITE_MESSAGE = "[MeshShowcaseDriver] Every deformed vertex is finite";

    /// <summary>The loop's centre and its reach along X and Z: it crosses the box row, the cylinder row and the field.</summary>
    private static readonly Vector3 LoopCentre = new(-2.4f, 1.6f, -0.6f);
    private static readonly Vector2 LoopReach = new(2.2f, 3.1f);

    public Transform? _effector;
    public CurveShapeDeformer? _strip;
    public CurveShapeDeformer? _plate;
    public SimpleBlendShape? _blend;
    public Component[] _deformed = Array.Empty<Component>();

    protected override void OnFrame()
    {
        base.OnFrame();
        float time = World.Time.GameTime;
        if (_effector.IsAlive())
        {
            float angle = MathF.Tau * time / LOOP_SECONDS;
            _effector!.Position = LoopCentre + new Vector3(LoopReach.X * MathF.Sin(angle), 0f, -LoopReach.Y * MathF.Cos(angle));
        }

        if (_strip.IsAlive())
        {
            _strip!.Multiplier = 1.1f * MathF.Sin(MathF.Tau * time / BEND_SECONDS);
        }

        if (_plate.IsAlive())
        {
            _plate!.Multiplier = 0.6f + 0.5f * MathF.Sin(MathF.Tau * time / BOB_SECONDS);
        }

        if (_blend.IsAlive())
        {
            // Straight there and back, so the shape spends as long at each stage between.
            _blend!.Weight = 1f - MathF.Abs(time / BLEND_SECONDS % 2f - 1f);
        }
    }

    protected override void OnAppQuit()
    {
        base.OnAppQuit();
        int meshes = 0;
        int vertices = 0;
        foreach (Component deformer in _deformed)
        {
            if (deformer.IsAlive() && deformer.Get<MeshDrawer>()?.Mesh is { } mesh)
            {
                foreach (Vector3 vertex in mesh.Vertices)
                {
                    if (!VectorMath.IsFinite(vertex))
                    {
                        Log.Error($"[MeshShowcaseDriver] {deformer.Owner} has a vertex that is not finite: {vertex}");
                        return;
                    }
                }

                meshes++;
                vertices += mesh.Vertices.Length;
            }
        }

        Log.Info($"{FINITE_MESSAGE}: {meshes} meshes, {vertices} vertices");
    }
}
