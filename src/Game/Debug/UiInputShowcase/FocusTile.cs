/*
 * Adapts a UI image to the d-pad's element interface, passing focus changes on to the image's
 * colour and reading name and visibility straight from it.
 */
using Platform.Maths;
using Platform.UI;
using QuelmEngine;

namespace Game;

/// <summary>A tile that takes the focus: its image lights while focused, its rectangle is the image's on screen.</summary>
public sealed class FocusTile : DpadUI.IElement
{
    public static readonly ColorF Plain = new(0.86f, 0.90f, 0.96f);
    public static readonly ColorF Lit = new(0.20f, 0.62f, 0.86f);

    private readonly UiImage _image;
    /// <summary>
    /// A cached copy that stays at its default until RefreshRect runs, and does not follow the
    /// image when it moves afterwards.
    /// </summary>
    private RectF _rect;

    public FocusTile(UiImage image, DpadUI.IScreen screen)
    {
        _image = image;
        _pScreen = screen;
        _image.Color = Plain;
    }

    public string Name => _image.Name;

    public DpadUI.IScreen? _pScreen { get; }

    public RectF _pRect => _rect;

    public int _pDepth => 0;

    public bool _pIsVisible => _image.IsActiveAndEnabled;

    public void RefreshRect() => _rect = _image.Rect.GetScreenSpaceRect(false);

    public void OnGainedFocus() => _image.Color = Lit;

    public void OnLostFocus() => _image.Color = Plain;

    public override string ToString() => Name;
}
