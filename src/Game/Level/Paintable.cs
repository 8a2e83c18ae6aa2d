using Platform;
using Platform.Rendering;

namespace Game;

/// <summary>
/// The off-screen images of a paintable surface (mask, extend-islands, UV-islands, support), made once when it starts
/// and released with its object; a forced initialisation releases the four it holds before making new ones. The
/// surface's own material copy shows the extend-islands image as its mask.
/// </summary>
public sealed class Paintable : Component
{
    public const string MASK_TEXTURE_PROPERTY = "_MaskTexture";
    private const int FullTextureSize = 1024;

    public static readonly int PAINT_SIZE_REDUCTION = 2;
    public static readonly int TEXTURE_SIZE = PAINT_SIZE_REDUCTION == 0 ? 0 : FullTextureSize / PAINT_SIZE_REDUCTION;

    public float extendsIslandOffset = 1f;
    public RenderTarget? extendIslandsRenderTexture;
    public RenderTarget? uvIslandsRenderTexture;
    public RenderTarget? maskRenderTexture;
    public RenderTarget? supportTexture;
    public MeshDrawer? rend;
    public bool isInitialised;
    public int maxPaintablePixelArea;
    public int maskTextureID;

    public RenderTarget? getMask() => maskRenderTexture;

    public RenderTarget? getUVIslands() => uvIslandsRenderTexture;

    public RenderTarget? getExtend() => extendIslandsRenderTexture;

    public RenderTarget? getSupport() => supportTexture;

    public MeshDrawer? getRenderer() => rend;

    public int GetMaxPaintablePixelArea() => PAINT_SIZE_REDUCTION == 0 ? 0 : maxPaintablePixelArea / PAINT_SIZE_REDUCTION;

    public void Initialize(bool forceInit)
    {
        if (isInitialised && !forceInit)
        {
            return;
        }

        ReleaseTargets();
        maskRenderTexture = NewTarget("Mask");
        extendIslandsRenderTexture = NewTarget("ExtendIslands");
        uvIslandsRenderTexture = NewTarget("UvIslands");
        supportTexture = NewTarget("Support");
        rend = Get<MeshDrawer>();
        if (rend.IsAlive() && rend!.OwnMaterial() is { } material)
        {
            material.SetTexture(maskTextureID, extendIslandsRenderTexture);
        }

        isInitialised = true;
    }

    /// <summary>Clears the four images to transparent black, mask first; before initialisation there is nothing to clear.</summary>
    public void Reset()
    {
        if (!isInitialised)
        {
            return;
        }

        maskRenderTexture?.Clear();
        extendIslandsRenderTexture?.Clear();
        uvIslandsRenderTexture?.Clear();
        supportTexture?.Clear();
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        maskTextureID = Material.PropertyId(MASK_TEXTURE_PROPERTY);
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        Initialize(false);
    }

    private RenderTarget NewTarget(string kind) => RenderTarget.CreateOwned(Owner, TEXTURE_SIZE, withDepth: false, name: Owner.Name + " " + kind);

    private void ReleaseTargets()
    {
        maskRenderTexture?.Release();
        extendIslandsRenderTexture?.Release();
        uvIslandsRenderTexture?.Release();
        supportTexture?.Release();
    }
}
