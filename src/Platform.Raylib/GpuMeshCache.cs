using System.Numerics;
using Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Mesh = Platform.Rendering.Mesh;

namespace Platform.Raylib;

/// <summary>
/// Owns the raylib copy of every mesh drawn: one buffer set per sub-mesh, uploaded at first use and again after the
/// mesh's <see cref="Mesh.Version"/> moves. Copies of destroyed meshes, or of meshes nobody drew for a while, are freed.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    private const long UnusedFramesBeforeFree = 600;
    private const long SweepEveryFrames = 60;

    private readonly Dictionary<Mesh, Entry> _entries = new();
    private readonly List<Mesh> _stale = new();

    /// <summary>The uploaded sub-meshes; an entry with no vertices has nothing to draw.</summary>
    public Raylib_cs.Mesh[] Get(Mesh mesh, long frame)
    {
        if (!_entries.TryGetValue(mesh, out Entry? entry))
        {
            entry = new Entry();
            _entries[mesh] = entry;
            entry.Upload(mesh);
        }
        else if (entry.Version != mesh.Version)
        {
            entry.Unload();
            entry.Upload(mesh);
        }

        entry.LastUsedFrame = frame;
        return entry.Parts;
    }

    public void Sweep(long frame)
    {
        if (frame % SweepEveryFrames != 0)
        {
            return;
        }

        foreach ((Mesh mesh, Entry entry) in _entries)
        {
            if (!mesh.IsAlive || frame - entry.LastUsedFrame > UnusedFramesBeforeFree)
            {
                _stale.Add(mesh);
            }
        }

        foreach (Mesh mesh in _stale)
        {
            _entries[mesh].Unload();
            _entries.Remove(mesh);
        }

        _stale.Clear();
    }

    /// <summary>One stream into a new raylib mesh, through raylib's own allocator so that UnloadMesh frees the CPU copies too.</summary>
    internal static Raylib_cs.Mesh UploadStream(MeshStream stream)
    {
        var part = new Raylib_cs.Mesh(stream.VertexCount, stream.VertexCount / 3);
        part.AllocVertices();
        part.AllocNormals();
        part.AllocTexCoords();
        part.AllocColors();
        stream.Positions.CopyTo(part.VerticesAs<Vector3>());
        stream.Normals.CopyTo(part.NormalsAs<Vector3>());
        stream.Uvs.CopyTo(part.TexCoordsAs<Vector2>());
        stream.Colors.CopyTo(part.ColorsAs<Color>());
        UploadMesh(ref part, false);
        return part;
    }

    public void Dispose()
    {
        foreach (Entry entry in _entries.Values)
        {
            entry.Unload();
        }

        _entries.Clear();
    }

    private sealed class Entry
    {
        public int Version;
        public long LastUsedFrame;
        public Raylib_cs.Mesh[] Parts = Array.Empty<Raylib_cs.Mesh>();

        public void Upload(Mesh mesh)
        {
            Version = mesh.Version;
            Parts = new Raylib_cs.Mesh[mesh.SubMeshCount];
            for (int subMesh = 0; subMesh < Parts.Length; subMesh++)
            {
                if (MeshStream.Build(mesh, subMesh) is { VertexCount: > 0 } stream)
                {
                    Parts[subMesh] = GpuMeshCache.UploadStream(stream);
                }
            }
        }

        public void Unload()
        {
            foreach (Raylib_cs.Mesh part in Parts)
            {
                if (part.VertexCount > 0)
                {
                    UnloadMesh(part);
                }
            }

            Parts = Array.Empty<Raylib_cs.Mesh>();
        }
    }
}
