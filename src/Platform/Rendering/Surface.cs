namespace Platform.Rendering;

/// <summary>
/// An image a material can sample: a <see cref="Texture"/> whose pixels live on the CPU, or a <see cref="RenderTarget"/>
/// drawn on the GPU. Only those two derive from it, so the backend can draw every surface it is handed.
/// </summary>
public abstract class Surface : EngineObject
{
    private protected Surface(int width, int height, string name) : base(name)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    public abstract string FormatName { get; }

    /// <summary>Grows whenever the image changes, so a backend knows when its copy is stale.</summary>
    public int Version { get; private protected set; }
}
