using Platform.Textures;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// The GPU copies of in-memory textures: uploaded at the first draw after each apply, freed when their texture is
/// destroyed (checked once a frame) or when the backend closes. Owns every copy it made.
/// </summary>
internal sealed class GpuTextures : IDisposable
{
    private readonly Dictionary<PixelTexture, Entry> _entries = new();
    private readonly List<PixelTexture> _gone = new();

    private struct Entry
    {
        public Texture2D Texture;
        public int Version;
    }

    /// <summary>The GL id to draw a texture with; none is raylib's white texel.</summary>
    public uint Id(PixelTexture? texture)
    {
        if (texture is null || !texture.IsAlive)
        {
            return Rlgl.GetTextureIdDefault();
        }

        if (!_entries.TryGetValue(texture, out Entry entry))
        {
            Image blank = GenImageColor(texture.Width, texture.Height, new Color((byte)255, (byte)255, (byte)255, (byte)255));
            entry.Texture = LoadTextureFromImage(blank);
            UnloadImage(blank);
            SetTextureFilter(entry.Texture, TextureFilter.Bilinear);
            entry.Version = -1;
        }

        if (entry.Version != texture.AppliedVersion)
        {
            UpdateTexture(entry.Texture, texture.ToRgbaTopDown());
            entry.Version = texture.AppliedVersion;
        }

        _entries[texture] = entry;
        return entry.Texture.Id;
    }

    /// <summary>Frees the copies of destroyed textures.</summary>
    public void Sweep()
    {
        _gone.Clear();
        foreach (PixelTexture texture in _entries.Keys)
        {
            if (!texture.IsAlive)
            {
                _gone.Add(texture);
            }
        }

        foreach (PixelTexture texture in _gone)
        {
            UnloadTexture(_entries[texture].Texture);
            _entries.Remove(texture);
        }
    }

    public void Dispose()
    {
        foreach (Entry entry in _entries.Values)
        {
            UnloadTexture(entry.Texture);
        }

        _entries.Clear();
    }
}
