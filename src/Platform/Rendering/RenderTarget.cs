namespace Platform.Rendering;

/// <summary>
/// A square off-screen image, colour with bilinear filtering and optionally depth. The backend makes its GPU side on
/// first use. It belongs to the object that made it (when one is given) and is released with it; releasing it by hand
/// is fine too. Made active, the previous target comes back when it is ended.
/// </summary>
public sealed class RenderTarget : Surface
{
    public RenderTarget(int size, bool withDepth = false, string name = "RenderTarget") : this(size, size, withDepth, name)
    {
    }

    /// <summary>A target of a given width and height, for camera images that follow the window.</summary>
    internal RenderTarget(int width, int height, bool withDepth, string name) : base(Math.Max(0, width), Math.Max(0, height), name)
    {
        HasDepth = withDepth;
    }

    /// <summary>A target that belongs to an object and is released with it.</summary>
    public static RenderTarget CreateOwned(SceneObject owner, int size, bool withDepth = false, string name = "RenderTarget") =>
        OwnedAssets.Of(owner).Adopt(new RenderTarget(size, withDepth, name));

    public bool HasDepth { get; }

    public override string FormatName => HasDepth ? "R8G8B8A8+D24" : "R8G8B8A8";

    /// <summary>The colour the next clear fills with; transparent black by default.</summary>
    public Maths.ColorF PendingClear { get; private set; } = Maths.ColorF.Clear;

    public bool ClearRequested { get; private set; }

    /// <summary>Clears colour and depth, on the backend's next draw into or from it.</summary>
    public void Clear(Maths.ColorF? color = null)
    {
        PendingClear = color ?? Maths.ColorF.Clear;
        ClearRequested = true;
        Version++;
    }

    internal void ClearDone() => ClearRequested = false;

    /// <summary>Frees the target now; it reads as not alive from then on.</summary>
    public void Release() => DestroyRequested = true;

    /// <summary>An image the backend owns itself (a camera's image, the screen), described here without GPU storage of its own.</summary>
    internal bool IsStandIn { get; private init; }

    /// <summary>An empty image, handed to image effects in headless runs.</summary>
    internal static RenderTarget Empty(string name) => new(0, 0, false, name) { IsStandIn = true };

    /// <summary>A stand-in of a given size for an image the backend owns.</summary>
    internal static RenderTarget Sized(int width, int height, bool withDepth, string name) => new(width, height, withDepth, name) { IsStandIn = true };
}
