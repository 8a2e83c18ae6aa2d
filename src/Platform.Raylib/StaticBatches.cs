using System.Numerics;
using Platform.Maths;
using Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Material = Platform.Rendering.Material;
using Mesh = Platform.Rendering.Mesh;

namespace Platform.Raylib;

/// <summary>
/// Merges still, plainly lit renderers into one mesh per layer, so a room of small props costs one draw call instead
/// of one each (draw calls, not triangles, are the cost on a software renderer). A renderer joins once its placement,
/// mesh and colour have held for a while; one that moves, changes or is not drawn leaves, and its batch is rebuilt.
/// One the frame plan left out for lying outside the view is still watched, and stays: the merged mesh is drawn whole.
/// Plain means the lit shader with no texture, mask or flash: the material colour is baked into the vertex colours.
/// Owns the merged meshes.
/// </summary>
internal sealed class StaticBatches : IDisposable
{
    private const int StillFramesToJoin = 30;
    private const int FramesBetweenGrowth = 30;

    private readonly Dictionary<MeshDrawer, Watch> _watched = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Batch> _batches = new();
    private readonly List<MeshDrawer> _gone = new();
    private long _frame;

    /// <summary>Renderers drawn through a merged mesh as of the last build.</summary>
    public int MergedCount
    {
        get
        {
            int count = 0;
            foreach (Batch batch in _batches.Values)
            {
                count += batch.IsCurrent ? batch.Members.Count : 0;
            }

            return count;
        }
    }

    /// <summary>Called once a frame before drawing: forgets renderers that are gone.</summary>
    public void BeginFrame()
    {
        _frame++;
        if (_frame % 120 != 0)
        {
            return;
        }

        foreach (MeshDrawer renderer in _watched.Keys)
        {
            if (!renderer.IsAlive)
            {
                _gone.Add(renderer);
            }
        }

        foreach (MeshDrawer renderer in _gone)
        {
            Leave(renderer);
            _watched.Remove(renderer);
        }

        _gone.Clear();
    }

    /// <summary>
    /// Whether the renderer is drawn by its layer's merged mesh this frame. Watches it either way: a batched renderer
    /// that changed leaves at once and is drawn on its own.
    /// </summary>
    public bool Covers(MeshDrawer renderer)
    {
        if (!_watched.TryGetValue(renderer, out Watch? watch))
        {
            watch = new Watch();
            _watched[renderer] = watch;
        }

        Matrix4x4 placement = renderer.Transform.LocalToWorld;
        Mesh? mesh = renderer.Mesh;
        int color = ColorSignature(renderer.Materials);
        if (!Matches(renderer, watch, placement, color))
        {
            Leave(renderer);
            (watch.Placement, watch.Mesh, watch.MeshVersion, watch.Color, watch.Layer, watch.MaterialCount, watch.Still) =
                (placement, mesh, mesh?.Version ?? 0, color, renderer.Owner.Layer, renderer.Materials.Length, 0);
            return false;
        }

        watch.LastSeen = _frame;
        if (watch.Still < StillFramesToJoin)
        {
            watch.Still++;
            return false;
        }

        if (watch.InBatch && !IsPlain(renderer))
        {
            // A texture, mask or flash given to a batched material: it is drawn on its own from now on.
            Leave(renderer);
            watch.Still = 0;
            return false;
        }

        if (watch.InBatch)
        {
            if (watch.Built && _batches[watch.Layer].IsCurrent)
            {
                watch.Skipped = _frame;
                return true;
            }

            return false;
        }

        if (IsPlain(renderer) && placement.GetDeterminant() > 0f)
        {
            Batch batch = BatchFor(watch.Layer);
            batch.Members.Add(renderer);
            batch.Dirty = true;
            watch.InBatch = true;
        }

        return false;
    }

    /// <summary>
    /// After a pass's own renderers: draws the merged mesh of each layer the camera draws. A batch missing a member this
    /// frame (one not drawn at all) is not drawn; the members that were skipped for it are drawn on their own instead,
    /// and it is rebuilt. Batches that only grew are rebuilt now and then, not every frame. Gives the merged vertices drawn.
    /// </summary>
    public int Draw(Rendering.Camera camera, LitShader shader, Action<MeshDrawer> drawAlone)
    {
        int vertices = 0;
        foreach (Batch batch in _batches.Values)
        {
            if (!camera.Draws(batch.Layer))
            {
                continue;
            }

            bool complete = true;
            foreach (MeshDrawer member in batch.Members)
            {
                complete &= _watched[member].LastSeen == _frame;
            }

            if (!batch.IsCurrent || !complete)
            {
                // Members skipped for the merged mesh this frame are drawn one by one instead, and members this pass
                // did not draw at all (switched off, or no longer drawn by any camera) leave the batch.
                for (int i = batch.Members.Count - 1; i >= 0; i--)
                {
                    MeshDrawer member = batch.Members[i];
                    Watch watch = _watched[member];
                    if (watch.Skipped == _frame)
                    {
                        drawAlone(member);
                    }
                    else if (watch.LastSeen != _frame)
                    {
                        Leave(member);
                    }
                }

                batch.IsCurrent = false;
                batch.Dirty = true;
                Rebuild(batch);
                continue;
            }

            if (batch.Gpu.VertexCount > 0)
            {
                shader.Draw(batch.Gpu, ColorF.White, WorldMirror.Model(Matrix4x4.Identity));
                vertices += batch.Gpu.VertexCount;
            }

            if (batch.Dirty && _frame - batch.BuiltFrame >= FramesBetweenGrowth)
            {
                // Members that joined since the last build were drawn one by one until now.
                Rebuild(batch);
            }
        }

        return vertices;
    }

    private static bool Matches(MeshDrawer renderer, Watch watch, in Matrix4x4 placement, int color) =>
        placement == watch.Placement && renderer.Mesh == watch.Mesh && renderer.Mesh?.Version == watch.MeshVersion
        && color == watch.Color && renderer.Owner.Layer == watch.Layer && renderer.Materials.Length == watch.MaterialCount;

    private static int ColorSignature(Material[] materials)
    {
        var hash = new HashCode();
        foreach (Material material in materials)
        {
            hash.Add(material?.Color ?? ColorF.White);
        }

        return hash.ToHashCode();
    }

    private static bool IsPlain(MeshDrawer renderer)
    {
        foreach (Material material in renderer.Materials)
        {
            if (material is null || material.Color.A < 1f || !LitShader.DrawsPlain(material))
            {
                return false;
            }
        }

        return renderer.Mesh is { IsAlive: true };
    }

    private void Leave(MeshDrawer renderer)
    {
        if (_watched.TryGetValue(renderer, out Watch? watch) && watch.InBatch)
        {
            watch.InBatch = false;
            watch.Built = false;
            Batch batch = _batches[watch.Layer];
            batch.Members.Remove(renderer);
            batch.Dirty = true;
            batch.IsCurrent = false;
        }
    }

    private Batch BatchFor(int layer)
    {
        if (!_batches.TryGetValue(layer, out Batch? batch))
        {
            batch = new Batch(layer);
            _batches[layer] = batch;
        }

        return batch;
    }

    private void Rebuild(Batch batch)
    {
        batch.Release();
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colors = new List<Color>();
        foreach (MeshDrawer renderer in batch.Members)
        {
            Mesh mesh = renderer.Mesh!;
            Matrix4x4 toWorld = renderer.Transform.LocalToWorld;
            Matrix4x4.Invert(toWorld, out Matrix4x4 inverse);
            Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
            Material[] materials = renderer.Materials;
            for (int subMesh = 0; subMesh < mesh.SubMeshCount; subMesh++)
            {
                if (MeshStream.Build(mesh, subMesh) is not { VertexCount: > 0 } stream)
                {
                    continue;
                }

                ColorF tint = materials.Length == 0 ? ColorF.White : materials[Math.Min(subMesh, materials.Length - 1)].Color;
                for (int corner = 0; corner < stream.TriangleCount * 3; corner++)
                {
                    int i = stream.CornerVertex(corner);
                    positions.Add(Vector3.Transform(stream.Positions[i], toWorld));
                    normals.Add(VectorMath.SafeNormalize(Vector3.TransformNormal(stream.Normals[i], normalMatrix)));
                    uvs.Add(stream.Uvs[i]);
                    Color c = stream.Colors[i];
                    colors.Add(RaylibColor.From(ColorF.FromBytes(c.R, c.G, c.B, c.A) * tint));
                }
            }
        }

        batch.Build(positions, normals, uvs, colors);
        foreach (MeshDrawer renderer in batch.Members)
        {
            _watched[renderer].Built = true;
        }

        batch.BuiltFrame = _frame;
        batch.Dirty = false;
        batch.IsCurrent = true;
    }

    public void Dispose()
    {
        foreach (Batch batch in _batches.Values)
        {
            batch.Release();
        }

        _batches.Clear();
    }

    private sealed class Watch
    {
        public Matrix4x4 Placement;
        public Mesh? Mesh;
        public int MeshVersion;
        public int Color;
        public int Layer;
        public int MaterialCount;
        public int Still;
        public long LastSeen;
        public bool InBatch;

        /// <summary>In the batch's current merged mesh.</summary>
        public bool Built;

        /// <summary>The last frame it was left to the merged mesh.</summary>
        public long Skipped;
    }

    /// <summary>The merged mesh of one layer, in world space (mirrored at draw time like any model).</summary>
    private sealed class Batch
    {
        public Batch(int layer)
        {
            Layer = layer;
        }

        public int Layer { get; }

        public List<MeshDrawer> Members { get; } = new();

        public Raylib_cs.Mesh Gpu;
        public bool Dirty;
        public bool IsCurrent;
        public long BuiltFrame;

        public void Build(List<Vector3> positions, List<Vector3> normals, List<Vector2> uvs, List<Color> colors)
        {
            if (positions.Count == 0)
            {
                return;
            }

            var mesh = new Raylib_cs.Mesh(positions.Count, positions.Count / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocTexCoords();
            mesh.AllocColors();
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(positions).CopyTo(mesh.VerticesAs<Vector3>());
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(normals).CopyTo(mesh.NormalsAs<Vector3>());
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(uvs).CopyTo(mesh.TexCoordsAs<Vector2>());
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(colors).CopyTo(mesh.ColorsAs<Color>());
            UploadMesh(ref mesh, false);
            Gpu = mesh;
        }

        public void Release()
        {
            if (Gpu.VertexCount > 0)
            {
                UnloadMesh(Gpu);
                Gpu = default;
            }
        }
    }
}
