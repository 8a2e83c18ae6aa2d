namespace Platform.Rendering;

/// <summary>
/// What a post-render effect gets after its camera's pass: the rendered image, the destination, the camera's depth
/// image when it asked for one, and a draw of the source through a material into the destination.
/// </summary>
public abstract class ImageEffectContext
{
    public abstract Camera Camera { get; }

    public abstract RenderTarget Source { get; }

    public abstract RenderTarget Destination { get; }

    /// <summary>The camera's depth image, or none when the camera does not produce one.</summary>
    public abstract RenderTarget? Depth { get; }

    /// <summary>Draws the source through the material into the destination; a missing material or shader copies it unchanged, with one error.</summary>
    public abstract void Blit(Material? material);
}

/// <summary>A component that processes its camera's image after the camera's pass, before its overlays and the screen canvases.</summary>
public abstract class PostRenderEffect : Component
{
    protected internal abstract void ProcessImage(ImageEffectContext context);
}
