using Platform.Maths;

namespace QuelmEngine;

/// <summary>A button as focus navigation sees it: an element of its page at depth 0, always visible, at its stored rectangle.</summary>
public partial class QuelmDebugMenuButton : DpadUI.IElement
{
    public virtual DpadUI.IScreen? _pScreen => _parentMenu;

    public virtual RectF _pRect => _buttonRect;

    public virtual int _pDepth => 0;

    public virtual bool _pIsVisible => true;

    public virtual void RefreshRect()
    {
    }

    public virtual void OnGainedFocus()
    {
    }

    public virtual void OnLostFocus()
    {
    }

    /// <summary>A focusable part of a button, on its button's page; nothing makes one yet.</summary>
    public sealed class DpadUINestedButton : QuelmDebugMenu.IDpadUIButton, DpadUI.IElement
    {
        internal readonly QuelmDebugMenuButton _parentButton;
        internal readonly string _buttonId;
        internal RectF _rect;

        public DpadUINestedButton(QuelmDebugMenuButton parentButton, string nestedId)
        {
            _parentButton = parentButton;
            _buttonId = parentButton._buttonId + "_" + nestedId;
        }

        public QuelmDebugMenu _pMenu => _parentButton._parentMenu;

        public string _pButtonId => _buttonId;

        public DpadUI.IScreen? _pScreen => _parentButton._parentMenu;

        public RectF _pRect => _rect;

        public int _pDepth => 0;

        public bool _pIsVisible => true;

        public void SetRect(RectF rect) => _rect = rect;

        public void RefreshRect()
        {
        }

        public void OnGainedFocus()
        {
        }

        public void OnLostFocus()
        {
        }
    }
}
