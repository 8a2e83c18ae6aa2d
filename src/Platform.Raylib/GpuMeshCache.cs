using System.Numerics;
using Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Mesh = Platform.Rendering.Mesh;

namespace Platform.Raylib;

/// <summary>
/// Owns the raylib copy of every mesh drawn: one buffer set per sub-mesh, uploaded at first use and again after the
/// mesh's <see cref="Mesh.Version"/> moves (in place, into dynamic buffers, for a mesh that changes every frame). Copies of destroyed meshes, or of meshes nobody drew for a while, are freed.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    private const long UnusedFramesBeforeFree = 600;
    private const long SweepEveryFrames = 60;

    private readonly Dictionary<Mesh, Entry> _entries = new();
    // Sized up front: meshes fall out of use long after start-up (merged into a batch, say), and growing the list then
    // would be the only allocation of an otherwise steady frame.
    private readonly List<Mesh> _stale = new(32);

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
            entry.Changed(mesh, frame);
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
    internal static Raylib_cs.Mesh UploadStream(MeshStream stream, bool dynamic = false)
    {
        var part = new Raylib_cs.Mesh(stream.VertexCount, stream.TriangleCount);
        part.AllocVertices();
        part.AllocNormals();
        part.AllocTexCoords();
        part.AllocColors();
        if (stream.Indices is { } indices)
        {
            part.AllocIndices();
            indices.CopyTo(part.IndicesAs<ushort>());
        }

        stream.Positions.CopyTo(part.VerticesAs<Vector3>());
        stream.Normals.CopyTo(part.NormalsAs<Vector3>());
        stream.Uvs.CopyTo(part.TexCoordsAs<Vector2>());
        stream.Colors.CopyTo(part.ColorsAs<Color>());
        UploadMesh(ref part, dynamic);
        return part;
    }

    // raylib's vertex buffer slots: positions, texture coordinates, normals, colours.
    private const int PositionBuffer = 0;
    private const int UvBuffer = 1;
    private const int NormalBuffer = 2;
    private const int ColorBuffer = 3;

    /// <summary>Writes a stream of the same vertices (and the same indices) into a dynamic mesh's CPU copies and GPU buffers.</summary>
    private static void Rewrite(Raylib_cs.Mesh part, MeshStream stream)
    {
        stream.Positions.CopyTo(part.VerticesAs<Vector3>());
        stream.Normals.CopyTo(part.NormalsAs<Vector3>());
        stream.Uvs.CopyTo(part.TexCoordsAs<Vector2>());
        stream.Colors.CopyTo(part.ColorsAs<Color>());
        UpdateMeshBuffer(part, PositionBuffer, (ReadOnlySpan<Vector3>)part.VerticesAs<Vector3>(), 0);
        UpdateMeshBuffer(part, UvBuffer, (ReadOnlySpan<Vector2>)part.TexCoordsAs<Vector2>(), 0);
        UpdateMeshBuffer(part, NormalBuffer, (ReadOnlySpan<Vector3>)part.NormalsAs<Vector3>(), 0);
        UpdateMeshBuffer(part, ColorBuffer, (ReadOnlySpan<Color>)part.ColorsAs<Color>(), 0);
    }

    public void Dispose()
    {
        foreach (Entry entry in _entries.Values)
        {
            entry.Unload();
        }

        _entries.Clear();
    }

    /// <summary>
    /// One mesh's buffers. A mesh that changes on several frames running is uploaded again with dynamic buffers, and
    /// from then on a change that keeps its triangle counts is refilled into the streams it keeps and written into
    /// those buffers in place, allocating nothing.
    /// </summary>
    private sealed class Entry
    {
        private const int ChangesInARowForDynamic = 3;

        public int Version;
        public long LastUsedFrame;
        public Raylib_cs.Mesh[] Parts = Array.Empty<Raylib_cs.Mesh>();
        private MeshStream?[] _streams = Array.Empty<MeshStream?>();
        private bool _dynamic;
        private long _lastChangeFrame;
        private int _changesInARow;

        public void Changed(Mesh mesh, long frame)
        {
            _changesInARow = frame - _lastChangeFrame <= 1 ? _changesInARow + 1 : 1;
            _lastChangeFrame = frame;
            if (_dynamic && TryUpdateInPlace(mesh))
            {
                Version = mesh.Version;
                return;
            }

            Unload();
            _dynamic = _changesInARow >= ChangesInARowForDynamic;
            Upload(mesh);
        }

        public void Upload(Mesh mesh)
        {
            Version = mesh.Version;
            Parts = new Raylib_cs.Mesh[mesh.SubMeshCount];
            // Only a dynamic entry is rewritten in place; a still one lets its streams go.
            _streams = _dynamic ? new MeshStream?[Parts.Length] : Array.Empty<MeshStream?>();
            for (int subMesh = 0; subMesh < Parts.Length; subMesh++)
            {
                MeshStream? stream = MeshStream.Build(mesh, subMesh);
                if (_dynamic)
                {
                    _streams[subMesh] = stream;
                }

                if (stream is { VertexCount: > 0 })
                {
                    Parts[subMesh] = GpuMeshCache.UploadStream(stream, _dynamic);
                }
            }
        }

        private bool TryUpdateInPlace(Mesh mesh)
        {
            if (mesh.SubMeshCount != Parts.Length)
            {
                return false;
            }

            for (int subMesh = 0; subMesh < Parts.Length; subMesh++)
            {
                // A sub-mesh that had no stream (its indices were broken) is built afresh with the whole mesh.
                if (_streams[subMesh] is not { } stream || !stream.Refill(mesh, subMesh))
                {
                    return false;
                }
            }

            for (int subMesh = 0; subMesh < Parts.Length; subMesh++)
            {
                if (Parts[subMesh].VertexCount > 0)
                {
                    GpuMeshCache.Rewrite(Parts[subMesh], _streams[subMesh]!);
                }
            }

            return true;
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
            _streams = Array.Empty<MeshStream?>();
        }
    }
}
