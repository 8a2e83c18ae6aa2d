using System.Numerics;
using Platform.Maths;
using Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// A soft dark disc on the floor under each renderer that asks for one, sized from its world box, paler and wider
/// the higher the object floats. All discs go through raylib's batch as textured quads: one draw call in all.
/// Owns the disc texture.
/// </summary>
internal sealed class ShadowBlobs : IDisposable
{
    private const int TextureSize = 64;
    private const float FloorLift = 0.01f;
    private const float Darkness = 0.5f;
    private const float Spread = 1.5f;
    private const float FadeHeight = 3f;
    private const float GrowthPerMetre = 0.3f;

    // Flat pieces (floors, rugs, spills) lie on the ground themselves.
    private const float MinHeight = 1e-3f;

    private Texture2D _texture;

    public ShadowBlobs()
    {
        _texture = SoftDisc.Make(TextureSize, 1.6f);
    }

    /// <summary>Draws after the opaque geometry of a camera pass, inside its 3D mode, without writing depth; gives the vertices drawn.</summary>
    public int Draw(IReadOnlyList<MeshDrawer> renderers)
    {
        int vertices = 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        // Indexed: a foreach over the list interface would box its enumerator every pass.
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i].CastsShadowBlob && AddBlob(renderers[i].WorldBounds))
            {
                vertices += 4;
            }
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        return vertices;
    }

    private static bool AddBlob(Bounds bounds)
    {
        float height = MathF.Max(0f, bounds.Min.Y);
        float fade = 1f - height / FadeHeight;
        if (bounds.Size.Y < MinHeight || fade <= 0f)
        {
            return false;
        }

        float grow = Spread * (1f + height * GrowthPerMetre);
        float halfX = bounds.Extents.X * grow;
        float halfZ = bounds.Extents.Z * grow;
        Vector3 centre = WorldMirror.Point(new Vector3(bounds.Center.X, FloorLift, bounds.Center.Z));
        Rlgl.Color4ub(0, 0, 0, (byte)(Darkness * fade * 255f));
        Corner(centre, -halfX, -halfZ, 0f, 0f);
        Corner(centre, -halfX, halfZ, 0f, 1f);
        Corner(centre, halfX, halfZ, 1f, 1f);
        Corner(centre, halfX, -halfZ, 1f, 0f);
        return true;
    }

    private static void Corner(Vector3 centre, float dx, float dz, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(centre.X + dx, centre.Y, centre.Z + dz);
    }

    public void Dispose()
    {
        if (_texture.Id != 0)
        {
            UnloadTexture(_texture);
            _texture = default;
        }
    }
}
