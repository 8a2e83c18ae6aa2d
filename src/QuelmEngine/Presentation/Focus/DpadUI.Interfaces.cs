using Platform.Maths;

namespace QuelmEngine;

public sealed partial class DpadUI
{
    public delegate void DOnFocusElementChanged(IElement? oldFocusElement, IElement? newFocusElement);

    /// <summary>A screen taking part in focus navigation; its owner reports its show and exit steps.</summary>
    public interface IScreen
    {
        int _pElementCount { get; }

        IElement GetElement(int i);

        /// <summary>Where the focus goes when the screen has finished showing, or none.</summary>
        IElement? _pInitialFocusElement { get; }

        /// <summary>Higher is in front.</summary>
        int _pDepth { get; }

        /// <summary>Blocks every screen behind it.</summary>
        bool _pIsBlocking { get; }

        /// <summary>Its elements stay targetable while off screen to the left or right.</summary>
        bool _pIsScrollingHorizontal { get; }

        /// <summary>Its elements stay targetable while off screen above or below.</summary>
        bool _pIsScrollingVertical { get; }

        /// <summary>True when one of its elements blocks those of lower element depth, and every screen behind.</summary>
        bool GetBlockingElementDepth(out int blockingElementDepth);

        void OnElementGainedFocus(IElement element);

        void OnElementLostFocus(IElement element);
    }

    /// <summary>An element that can take the focus.</summary>
    public interface IElement
    {
        /// <summary>The owning screen; an element without one is never targetable.</summary>
        IScreen? _pScreen { get; }

        /// <summary>
        /// Screen points from the bottom-left, y up, like touches. An owner laid out in immediate-GUI pixels (from the
        /// top-left, y down) converts: y = screen height − GUI y − height.
        /// </summary>
        RectF _pRect { get; }

        /// <summary>Depth within its screen.</summary>
        int _pDepth { get; }

        bool _pIsVisible { get; }

        /// <summary>Recomputes the rectangle; called when the element is activated and after layout changes.</summary>
        void RefreshRect();

        void OnGainedFocus();

        void OnLostFocus();
    }
}
