using System.Numerics;
using Platform;
using Platform.Diagnostics;
using Platform.UI;

namespace QuelmEngine;

// What the list builds when it is created: its owner, viewport, content, scroll view, pool and element size.
public abstract partial class ScrollingPooledListBase
{

    private IOwner? ResolveOwner() => _owner switch
    {
        SceneObject { IsAlive: true } holder => holder.Get<IOwner>(),
        IOwner owner when _owner.IsAlive => owner,
        _ => null,
    };

    private void BuildStructure()
    {
        if (!_scrollRectTrans.IsAlive())
        {
            _scrollRectTrans = new SceneObject(World, "ScrollRect", Transform).Attach<UiRect>(r =>
            {
                Place(r, VECTOR2_CENTRE);
                r.AnchorLow = VECTOR2_BOTTOM_LEFT;
                r.AnchorHigh = VECTOR2_TOP_RIGHT;
            });
        }

        if (!_contentTrans.IsAlive())
        {
            bool vertical = IsVertical;
            _contentTrans = new SceneObject(World, "Content", _scrollRectTrans!.Transform).Attach<UiRect>(r =>
            {
                Place(r, vertical ? VECTOR2_TOP : VECTOR2_LEFT);
                r.AnchorLow = vertical ? VECTOR2_TOP_LEFT : VECTOR2_BOTTOM_LEFT;
                r.AnchorHigh = vertical ? VECTOR2_TOP_RIGHT : VECTOR2_TOP_LEFT;
            });
            _contentTrans.Owner.Attach<UiImage>(i => i.Color = i.Color.WithAlpha(0f));
        }

        if (!_scrollRect.IsAlive())
        {
            bool vertical = IsVertical;
            _scrollRect = _scrollRectTrans!.Owner.Attach<UiScrollView>(s =>
            {
                s.UpDownAllowed = vertical;
                s.SidewaysAllowed = !vertical;
            });
        }

        _scrollRect!.Viewport = _scrollRectTrans;
        _scrollRect.Content = _contentTrans;
        _scrollRectTrans!.Owner.GetOrAttach<UiMask>();
    }

    /// <summary>At the parent's origin, unrotated and unscaled, with zero offsets and the given pivot.</summary>
    private static void Place(UiRect rect, Vector2 pivot)
    {
        rect.Transform.LocalPosition = Vector3.Zero;
        rect.Transform.LocalRotation = Quaternion.Identity;
        rect.Transform.LocalScale = Vector3.One;
        rect.Pivot = pivot;
        rect.SizeBeyondAnchors = Vector2.Zero;
        rect.AnchoredAt = Vector2.Zero;
    }

    /// <summary>The structure is built first, so the content the instances live under always exists here.</summary>
    private void BuildPool()
    {
        if (_listElementUIPool.IsAlive())
        {
            return;
        }

        Transform content = _contentTrans!.Transform;
        _listElementUIPool = new SceneObject(World, "ElementPool", Transform).Attach<PrefabPool>(p =>
        {
            p._initType = EInitializeType.MANUAL;
            p._prefabs = new[] { new PrefabPool.PrefabInfo { _prefab = _listElementUIPrefab, _count = _listElementUIPoolSize } };
            p._instanceName = "Element";
            p._instanceContainerOverride = content;
            p._isEnableDefaultInstanceStateSetting = false;
            p._isShuffleInstances = false;
            p._isCreateOffline = false;
            p._onInstantiateFailed = PrefabPool.EInstantiateFailedPolicy.FAIL;
            p._OnSetInstanceStateAllocated += ShowElementUI;
            p._OnSetInstanceStateFree += HideElementUI;
        });
    }

    private void ReadElementSize()
    {
        UiRect? template = _listElementUIPrefab.IsAlive() ? _listElementUIPrefab!.Get<UiRect>() : null;
        if (template is null)
        {
            Log.Warning(LOG_TAG + "No element template rectangle", this);
            return;
        }

        // A template root has no parent, so its size is its size beyond the anchors; its layout would give a template
        // with a canvas of its own the window's size.
        float size = IsVertical ? template.SizeBeyondAnchors.Y : template.SizeBeyondAnchors.X;
        if (size != _listElementSize)
        {
            _listElementSize = size;
            UpdateContentSize();
            UpdateWindowSize();
        }
    }
}
