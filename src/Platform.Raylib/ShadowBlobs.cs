using System.Numerics;
using Platform.Maths;
using Platform.Physics;
using Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// A soft dark disc under each renderer that asks for one, sized from its world box, paler and wider the higher the
/// object floats above what it stands over. The disc lies on the first still collider straight below (the floor, a
/// table top) and is cut to that collider's box, so it never spills past a floor's edge; with nothing below there is
/// none. All discs go through raylib's batch as textured quads: one draw call in all. Owns the disc texture.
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

    // Bodies below (a bag, a hose link) are looked past, a few at most.
    private const int MaxLooksDown = 4;

    private Texture2D _texture;

    public ShadowBlobs()
    {
        _texture = SoftDisc.Make(TextureSize, 1.6f);
    }

    /// <summary>Set while a benchmark records a frame: every blob's corners are kept as drawn.</summary>
    public FrameRecording? Recording { get; set; }

    /// <summary>Draws after the opaque geometry of a camera pass, inside its 3D mode, without writing depth; gives the vertices drawn.</summary>
    public int Draw(IReadOnlyList<MeshDrawer> renderers, PhysicsWorld physics)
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
            if (renderers[i].CastsShadowBlob && AddBlob(renderers[i].WorldBounds, physics))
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

    private bool AddBlob(Bounds bounds, PhysicsWorld physics)
    {
        if (bounds.Size.Y < MinHeight || !TryGround(bounds, physics, out float groundY, out Bounds ground))
        {
            return false;
        }

        float height = MathF.Max(0f, bounds.Min.Y - groundY);
        float fade = 1f - height / FadeHeight;
        if (fade <= 0f)
        {
            return false;
        }

        float grow = Spread * (1f + height * GrowthPerMetre);
        float halfX = bounds.Extents.X * grow;
        float halfZ = bounds.Extents.Z * grow;
        float x0 = bounds.Center.X - halfX, x1 = bounds.Center.X + halfX;
        float z0 = bounds.Center.Z - halfZ, z1 = bounds.Center.Z + halfZ;
        float cx0 = MathF.Max(x0, ground.Min.X), cx1 = MathF.Min(x1, ground.Max.X);
        float cz0 = MathF.Max(z0, ground.Min.Z), cz1 = MathF.Min(z1, ground.Max.Z);
        if (cx0 >= cx1 || cz0 >= cz1)
        {
            return false;
        }

        // The disc's texture is cut with it, so what is left of it keeps its place.
        float u0 = (cx0 - x0) / (x1 - x0), u1 = (cx1 - x0) / (x1 - x0);
        float v0 = (cz0 - z0) / (z1 - z0), v1 = (cz1 - z0) / (z1 - z0);
        float y = groundY + FloorLift;
        byte alpha = (byte)(Darkness * fade * 255f);
        Rlgl.Color4ub(0, 0, 0, alpha);
        Corner(new Vector3(cx0, y, cz0), u0, v0, alpha);
        Corner(new Vector3(cx0, y, cz1), u0, v1, alpha);
        Corner(new Vector3(cx1, y, cz1), u1, v1, alpha);
        Corner(new Vector3(cx1, y, cz0), u1, v0, alpha);
        return true;
    }

    /// <summary>The top of the first collider of no moving body straight below the box's middle, and that collider's box.</summary>
    private static bool TryGround(Bounds bounds, PhysicsWorld physics, out float groundY, out Bounds ground)
    {
        Vector3 from = bounds.Center;
        float reach = bounds.Extents.Y + FadeHeight;
        for (int look = 0; look < MaxLooksDown; look++)
        {
            if (!physics.Raycast(from, -Vector3.UnitY, out RayHit hit, reach))
            {
                break;
            }

            if (hit.Body is null && hit.Collider is not CharacterMover)
            {
                groundY = hit.Point.Y;
                ground = hit.Collider.WorldBounds;
                return true;
            }

            // A body is in the way: look on from just under its top, where the ray no longer starts inside it.
            reach -= hit.Distance + 0.01f;
            from = hit.Point - new Vector3(0f, 0.01f, 0f);
        }

        (groundY, ground) = (0f, default);
        return false;
    }

    private void Corner(Vector3 world, float u, float v, byte alpha)
    {
        Vector3 p = WorldMirror.Point(world);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
        if (Recording is { } recording)
        {
            recording.BlobCorners.Add(p);
            recording.BlobUvs.Add(new Vector2(u, v));
            recording.BlobAlphas.Add(alpha);
        }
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
