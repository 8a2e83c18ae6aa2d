namespace QuelmEngine;

/// <summary>A page as focus navigation sees it: a blocking, vertically scrolling screen that lists no elements.</summary>
public partial class QuelmDebugMenu : DpadUI.IScreen
{
    public virtual int _pElementCount => 0;

    // With no elements listed, no index is ever asked for.
    public virtual DpadUI.IElement GetElement(int i) => null!;

    public virtual DpadUI.IElement? _pInitialFocusElement => null;

    public virtual int _pDepth => _menuDepth;

    public virtual bool _pIsBlocking => true;

    public virtual bool _pIsScrollingHorizontal => false;

    public virtual bool _pIsScrollingVertical => true;

    public virtual bool GetBlockingElementDepth(out int blockingElementDepth)
    {
        blockingElementDepth = -1;
        return false;
    }

    public virtual void OnElementGainedFocus(DpadUI.IElement element)
    {
    }

    public virtual void OnElementLostFocus(DpadUI.IElement element)
    {
    }
}
