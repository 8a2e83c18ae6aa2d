using System.Numerics;
using Raylib_cs;

namespace Platform.Raylib;

/// <summary>
/// The shadow blobs and canvas quads one window frame drew, vertex by vertex as they went to raylib, so a benchmark's
/// bare loop can draw the same ones without the engine. Blob corners are in raylib's 3D space; canvas quads are in the
/// screen pixels (only the overlay canvases' and the GUI's are kept: the bare loop draws no 3D canvases); a triangle is
/// kept as a quad whose last two corners are the same.
/// </summary>
internal sealed class FrameRecording
{
    public List<Vector3> BlobCorners { get; } = new();

    public List<Vector2> BlobUvs { get; } = new();

    public List<byte> BlobAlphas { get; } = new();

    public List<Vector3> QuadCorners { get; } = new();

    public List<Vector2> QuadUvs { get; } = new();

    public List<Color> QuadColors { get; } = new();

    /// <summary>One texture per quad, four corners each.</summary>
    public List<uint> QuadTextures { get; } = new();

    public void Clear()
    {
        BlobCorners.Clear();
        BlobUvs.Clear();
        BlobAlphas.Clear();
        QuadCorners.Clear();
        QuadUvs.Clear();
        QuadColors.Clear();
        QuadTextures.Clear();
    }
}
