using Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RenderTarget = Platform.Rendering.RenderTarget;
using Texture = Platform.Rendering.Texture;

namespace Platform.Raylib;

/// <summary>
/// Owns the GPU copies of textures and render targets, one per asset for meshes, particles, canvases and the GUI alike:
/// uploaded at first use, updated after a texture's pixels are applied, freed once their asset is gone. Render-target
/// clears are done at the start of a frame, outside any camera pass.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<Texture, (Texture2D Gpu, int Version)> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RenderTarget, RenderTexture2D> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<RenderTarget> _live = new();
    private readonly List<object> _stale = new();

    public static Texture2D White => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>Before the frame's passes: makes every live render target and runs the clears asked of them.</summary>
    public void PrepareTargets()
    {
        AssetTracker.CopyLive(_live);
        foreach (RenderTarget target in _live)
        {
            if (target.Width == 0 || target.IsStandIn)
            {
                continue;
            }

            RenderTexture2D gpu = Target(target);
            if (target.ClearRequested)
            {
                BeginTextureMode(gpu);
                ClearBackground(RaylibColor.From(target.PendingClear));
                EndTextureMode();
                target.ClearDone();
            }
        }
    }

    /// <summary>What to sample for a surface: a texture, a render target's colour, or white for none or a gone one.</summary>
    public Texture2D Get(Surface? source) => source switch
    {
        Texture { IsAlive: true, HasPixels: true } texture => Upload(texture),
        RenderTarget { IsAlive: true } target when _targets.TryGetValue(target, out RenderTexture2D gpu) => gpu.Texture,
        _ => White,
    };

    public RenderTexture2D Target(RenderTarget target)
    {
        if (!_targets.TryGetValue(target, out RenderTexture2D gpu))
        {
            gpu = LoadRenderTexture(target.Width, target.Height);
            SetTextureFilter(gpu.Texture, TextureFilter.Bilinear);
            BeginTextureMode(gpu);
            ClearBackground(Color.Blank);
            EndTextureMode();
            _targets[target] = gpu;
        }

        return gpu;
    }

    public void Sweep()
    {
        foreach ((Texture texture, (Texture2D gpu, int _)) in _textures)
        {
            if (!texture.IsAlive || !texture.HasPixels)
            {
                UnloadTexture(gpu);
                _stale.Add(texture);
            }
        }

        foreach ((RenderTarget target, RenderTexture2D gpu) in _targets)
        {
            if (!target.IsAlive)
            {
                UnloadRenderTexture(gpu);
                _stale.Add(target);
            }
        }

        foreach (object gone in _stale)
        {
            if (gone is Texture texture)
            {
                _textures.Remove(texture);
            }
            else
            {
                _targets.Remove((RenderTarget)gone);
            }
        }

        _stale.Clear();
    }

    private Texture2D Upload(Texture texture)
    {
        if (_textures.TryGetValue(texture, out (Texture2D Gpu, int Version) entry))
        {
            if (entry.Version != texture.Version)
            {
                UpdateTexture(entry.Gpu, texture.Pixels);
                _textures[texture] = (entry.Gpu, texture.Version);
            }

            return entry.Gpu;
        }

        Image image = GenImageColor(texture.Width, texture.Height, Color.Blank);
        texture.Pixels.AsSpan().CopyTo(new Span<byte>(image.Data, texture.Width * texture.Height * 4));
        Texture2D gpu = LoadTextureFromImage(image);
        UnloadImage(image);
        SetTextureFilter(gpu, TextureFilter.Bilinear);
        _textures[texture] = (gpu, texture.Version);
        return gpu;
    }

    public void Dispose()
    {
        foreach ((Texture2D gpu, int _) in _textures.Values)
        {
            UnloadTexture(gpu);
        }

        foreach (RenderTexture2D gpu in _targets.Values)
        {
            UnloadRenderTexture(gpu);
        }

        _textures.Clear();
        _targets.Clear();
    }
}
