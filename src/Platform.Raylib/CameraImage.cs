using Platform.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// The off-screen image a base camera renders into when it has post-render effects or was asked for depth: a colour
/// texture and a depth texture that shaders can sample (raylib's own render textures keep depth in a renderbuffer),
/// made with rlgl and rebuilt when the window size changes. Owns the framebuffer and both textures.
/// </summary>
internal sealed unsafe class CameraImage : IDisposable
{
    private RenderTexture2D _target;

    public RenderTexture2D Target => _target;

    public bool IsReady => _target.Id != 0;

    /// <summary>Makes or remakes the framebuffer for a size; false, logged once, when the driver refuses it.</summary>
    public bool Ensure(int width, int height)
    {
        if (_target.Id != 0 && _target.Texture.Width == width && _target.Texture.Height == height)
        {
            return true;
        }

        Release();
        uint framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0)
        {
            Log.Error("[Render] The camera image framebuffer could not be made.");
            return false;
        }

        Rlgl.EnableFramebuffer(framebuffer);
        uint colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        uint depth = Rlgl.LoadTextureDepth(width, height, false);
        Rlgl.FramebufferAttach(framebuffer, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        _target = new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Texture2D { Id = depth, Width = width, Height = height, Mipmaps = 1 },
        };
        if (!complete)
        {
            Log.Error("[Render] The camera image framebuffer is incomplete; effects copy the image instead.");
            Release();
            return false;
        }

        SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        return true;
    }

    private void Release()
    {
        if (_target.Id != 0)
        {
            // Frees the framebuffer with its depth attachment, then the colour texture.
            UnloadRenderTexture(_target);
            _target = default;
        }
    }

    public void Dispose() => Release();
}
