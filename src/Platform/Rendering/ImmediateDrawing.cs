using System.Numerics;
using Platform.Diagnostics;
using Platform.Maths;

namespace Platform.Rendering;

public enum ImmediateTopology
{
    Lines,
    Triangles,
    Quads,
}

/// <summary>One vertex of an immediate batch, already in world space.</summary>
public readonly record struct ImmediateVertex(Vector3 Position, ColorF Color);

/// <summary>
/// A run of vertices in <see cref="ImmediateDrawing.Vertices"/> drawn as one topology with one material.
/// <see cref="Color"/> is the material's colour when the batch began: the backend tints by it, so a material recoloured
/// for a later batch leaves this one as it was.
/// </summary>
public readonly record struct ImmediateBatch(ImmediateTopology Topology, Material? Material, ColorF Color, int First, int Count);

/// <summary>
/// Line, triangle and quad batches fed vertex by vertex, under a stack of drawing transforms. Calls may come from any
/// hook of the frame: they are recorded and replayed in the pass of each base camera, then cleared at the frame's end.
/// A push left unpopped at the end of a frame is popped there with one warning.
/// </summary>
public sealed class ImmediateDrawing
{
    private readonly List<ImmediateVertex> _vertices = new();
    private readonly List<ImmediateBatch> _batches = new();
    private readonly Stack<Matrix4x4> _transforms = new();
    private Matrix4x4 _transform = Matrix4x4.Identity;
    private ColorF _color = ColorF.White;
    private ImmediateTopology? _open;
    private int _openFirst;
    private Material? _openMaterial;
    private ColorF _openTint;
    private Material? _material;

    internal ImmediateDrawing(World world)
    {
        world.AddSystem(EngineSystems.ImmediateDrawing, EndFrame);
    }

    public IReadOnlyList<ImmediateVertex> Vertices => _vertices;

    public IReadOnlyList<ImmediateBatch> Batches => _batches;

    /// <summary>The current drawing transform (row vectors), applied to the vertices that follow.</summary>
    public Matrix4x4 Transform => _transform;

    /// <summary>Saves the drawing transform and then multiplies it by <paramref name="local"/>.</summary>
    public void Push(in Matrix4x4 local)
    {
        _transforms.Push(_transform);
        _transform = local * _transform;
    }

    public void Pop()
    {
        if (_transforms.Count == 0)
        {
            Log.Warning("[Immediate] A pop without a push is ignored.");
            return;
        }

        _transform = _transforms.Pop();
    }

    /// <summary>Makes a material current for the batches that follow (pass 0 is its only pass).</summary>
    public void ActivatePass(Material? material) => _material = material;

    /// <summary>Opens a batch with the current material as it is now, its colour included.</summary>
    public void Begin(ImmediateTopology topology)
    {
        End();
        _open = topology;
        _openFirst = _vertices.Count;
        _openMaterial = _material;
        _openTint = _material?.Color ?? ColorF.White;
    }

    public void Color(ColorF color) => _color = color;

    public void Vertex(Vector3 position)
    {
        if (_open is null)
        {
            Log.Warning("[Immediate] A vertex outside a batch is ignored.");
            return;
        }

        _vertices.Add(new ImmediateVertex(Vector3.Transform(position, _transform), _color));
    }

    /// <summary>Closes the open batch; an incomplete last primitive is dropped.</summary>
    public void End()
    {
        if (_open is not { } topology)
        {
            return;
        }

        int per = topology switch { ImmediateTopology.Lines => 2, ImmediateTopology.Triangles => 3, _ => 4 };
        int count = (_vertices.Count - _openFirst) / per * per;
        _vertices.RemoveRange(_openFirst + count, _vertices.Count - _openFirst - count);
        if (count > 0)
        {
            _batches.Add(new ImmediateBatch(topology, _openMaterial, _openTint, _openFirst, count));
        }

        _open = null;
        _openMaterial = null;
    }

    private void EndFrame()
    {
        End();
        if (_transforms.Count > 0)
        {
            Log.Warning($"[Immediate] {_transforms.Count} drawing transform push(es) were not popped this frame; popped now.");
            _transforms.Clear();
        }

        _transform = Matrix4x4.Identity;
        _vertices.Clear();
        _batches.Clear();
        _material = null;
        _color = ColorF.White;
    }
}
