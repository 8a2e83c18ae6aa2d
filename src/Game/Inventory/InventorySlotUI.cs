/*
 * Mirrors one storage slot and turns pointer gestures into storage changes. Init binds the storage
 * and index and must run before a drop can move or throw anything; Clear and SetItem then feed in
 * the contents. Pointer handlers only scale the images until a drag ends, when Drop picks a throw,
 * a move or a snap back. Sliding is separate: Show is called step after step and keeps its
 * progress in the local X of the visuals, where 0 is fully in and SlideDistance is fully out.
 */
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Diagnostics;
using Platform.Physics;
using Platform.Tweening;
using Platform.UI;

namespace Game;

/// <summary>
/// One HUD slot: shows a slot's item and count, slides in and out when empty slots are hidden, and lets a stack be
/// dragged onto a free slot or out onto the throwable ground. Drops anywhere else snap back; stacks never merge.
/// The item image takes no hits, so the slot under the pointer is what a drop lands on.
/// </summary>
public sealed class InventorySlotUI : Component, IHoverListener, IPressListener, IReleaseListener, IDragListener, IClickListener
{
    /// <summary>
    /// Only bit 9 is set (512), so the drop's ray can hit colliders on layer 9 and nothing else.
    /// </summary>
    public const int ThrowSurfaceMask = 1 << 9;
    private const float SlideDistance = 300f;
    /// <summary>
    /// Units per second: the full 300 takes 0.25 s.
    /// </summary>
    private const float SlideSpeed = 1200f;

    public InventoryItemData? _itemData;
    public int _stack;
    public int _slotIndex;
    public bool _reactToPointer = true;
    public bool _showCountAlways;
    public UiImage? _slotImage;
    public UiImage? _itemImage;
    public UiLabel? _stackText;
    public Transform? _visuals;

    private InventoryStorage? _storage;
    private UiCanvas? _canvas;

    public void Init(InventoryStorage storage, int slotIndex, ScreenLayerInventory? screen)
    {
        _canvas = _slotImage.IsAlive() ? UiCanvas.Of(_slotImage!.Owner) : null;
        _storage = storage;
        _slotIndex = slotIndex;
        Clear();
    }

    public void Clear()
    {
        if (_itemImage.IsAlive())
        {
            // Finishes running tweens on the image first, so an earlier fade-in cannot work
            // against this fade-out.
            TweenRunner.Of(World).FinishAllOn(_itemImage!);
            _itemImage!.TweenAlpha(0f, 0.1f);
        }

        if (_stackText.IsAlive())
        {
            _stackText!.Enabled = false;
        }

        _itemData = null;
        _stack = 0;
    }

    public void SetItem(InventoryItemData? itemData, int stack, bool animateWoosh)
    {
        // Only a different item with a nonzero count rebuilds the image; a count change of the
        // same item skips to the label. Clear nulls _itemData, so the same item coming back counts
        // as different and animates in again.
        if (itemData is not null && !ReferenceEquals(itemData, _itemData) && stack != 0)
        {
            _itemData = itemData;
            if (_itemImage.IsAlive())
            {
                _itemImage!.Sprite = itemData.uiSpace;
                _itemImage.Transform.LocalScale = Vector3.Zero;
                TweenRunner.Of(World).FinishAllOn(_itemImage);
                _itemImage.Transform.TweenScale(Vector3.One, 0.1f).Delayed(0.2f);
                _itemImage.TweenAlpha(1f, 0.1f).Delayed(0.2f);
            }
        }

        // Compares with the old count, so it has to run before _stack is overwritten below. Going
        // from 2 to 5 plays the effect, going from 5 to 2 does not.
        if (animateWoosh && stack > _stack)
        {
            FlyItemToSlot();
        }

        _stack = stack;
        if (_stackText.IsAlive())
        {
            _stackText!.Text = stack.ToString(CultureInfo.InvariantCulture);
            // A single item shows no number unless the slot is set to show counts at all times.
            _stackText.Enabled = stack > 1 || _showCountAlways;
        }
    }

    // The item flies from the cleaner on screen to this slot.
    private void FlyItemToSlot()
    {
        if (ScreenLayerUIEffects._pInstance is not { } effects || Player.GetTransform() is not { } player || !_slotImage.IsAlive())
        {
            return;
        }

        // Without a main camera the flight starts at the screen origin.
        Vector3 from = World.Rendering.MainCamera?.WorldToScreenPoint(player.Position) ?? Vector3.Zero;
        Vector2 to = HudScreenPoint.Of(_slotImage!.Owner) ?? Vector2.Zero;
        effects.ItemCollectEffect(_itemImage.IsAlive() ? _itemImage!.Sprite : null, new Vector3(100f, 100f, 0f), new Vector2(from.X, from.Y), to, 1f, 0.2f, 0.05f);
    }

    /// <summary>Hidden at once, as if it had slid out.</summary>
    public void StartHidden()
    {
        // Laid out first: a rectangle drops what was written to its transform before its first layout, which would
        // undo the first slide in.
        _visuals?.Owner.Get<UiRect>()?.EnsureLayout();
        Owner.Active = false;
    }

    /// <summary>One physics step of sliding in (shown) or out (hidden); a hidden slot deactivates once fully out.</summary>
    public void Show(bool show)
    {
        float step = World.Time.Delta;
        if (!_visuals.IsAlive())
        {
            return;
        }

        Vector3 at = _visuals!.LocalPosition;
        if (show)
        {
            if (!Owner.Active)
            {
                Owner.Active = true;
                // A slot coming back from inactive starts fully out, whatever X it was left at.
                at = new Vector3(SlideDistance, at.Y, 0f);
            }

            if (at.X > 0f)
            {
                at.X -= SlideSpeed * step;
                // Clamped so the slide stops at exactly 0. With steps of 0.02 s each call moves 24
                // units: twelve calls go from 300 to 12, and the thirteenth would reach -12 and is
                // set to 0.
                at = at.X < 0f ? new Vector3(0f, at.Y, 0f) : at;
            }

            _visuals.LocalPosition = at;
            return;
        }

        // Tested before moving, so the call after the one that reaches or passes 300 is what
        // deactivates the slot.
        if (at.X >= SlideDistance)
        {
            Owner.Active = false;
            return;
        }

        _visuals.LocalPosition = new Vector3(at.X + SlideSpeed * step, at.Y, at.Z);
    }

    public void OnHoverStarted(PointerInfo pointer)
    {
        if (Reacts(pointer))
        {
            ScaleSlot(new Vector3(1.2f, 1.2f, 1f));
        }
    }

    public void OnHoverEnded(PointerInfo pointer)
    {
        if (Reacts(pointer))
        {
            ScaleSlot(Vector3.One);
        }
    }

    public void OnPressed(PointerInfo pointer)
    {
        if (Reacts(pointer))
        {
            ScaleItem(new Vector3(1.2f, 1.2f, 1f));
        }
    }

    public void OnReleased(PointerInfo pointer)
    {
        if (Reacts(pointer))
        {
            ScaleItem(Vector3.One);
            ScaleSlot(Vector3.One);
        }
    }

    public void OnClicked(PointerInfo pointer)
    {
    }

    public void OnDragStarted(PointerInfo pointer)
    {
        if (!ReactsToDrag())
        {
            return;
        }

        ScaleSlot(Vector3.One);
        ScaleItem(new Vector3(1.2f));
    }

    public void OnDragged(PointerInfo pointer)
    {
        if (!ReactsToDrag() || !_itemImage.IsAlive() || !_slotImage.IsAlive())
        {
            return;
        }

        // Projects the pointer onto the slot's rectangle through the canvas camera cached by Init,
        // which keeps the dragged image in the plane of its slot.
        bool hit = UserInterface.ScreenToWorldOnRect(_slotImage!.Rect, pointer.Position, _canvas?.Camera, out Vector3 world);
        _itemImage!.Transform.Position = hit ? world : Vector3.Zero;
    }

    public void OnDragEnded(PointerInfo pointer)
    {
        if (!ReactsToDrag())
        {
            return;
        }

        // The object under the pointer may be a child of a slot, so its ancestors are searched;
        // null means the drop was not over a slot.
        Drop(pointer.Position, pointer.Delta, pointer.ObjectUnder?.GetInAncestors<InventorySlotUI>());
    }

    /// <summary>The drop rules: throw onto the ground, move to a free slot, or snap back; the image returns to the centre.</summary>
    public void Drop(Vector2 screenPoint, Vector2 delta, InventorySlotUI? target)
    {
        bool ground = false;
        RayHit hit = default;
        if (World.Rendering.MainCamera is { } camera)
        {
            ground = World.Physics.Raycast(camera.ScreenPointToRay(screenPoint), out hit, 1000f, ThrowSurfaceMask);
        }

        // A slot under the pointer rules out a throw even if the ray also hits ground behind it.
        if (ground && target is null && _storage.IsAlive() && _itemData is { } item)
        {
            // Item and count are held in locals because RemoveAt raises its event before
            // returning, and a listener may clear this slot.
            int count = _stack;
            _storage!.RemoveAt(_slotIndex);
            Log.Info("InventorySlotUI OnEndDrag");
            // Screen movement maps to the ground plane with a fixed upward part: a last delta of
            // (4, -2) throws along (4, 1, -2).
            InventoryItemGameObject.CreateFromData(item, count, hit.Point, false)?.Throw(new Vector3(delta.X, 1f, delta.Y));
        }
        else if (target is not null && _storage.IsAlive() && _storage!.Peek(target._slotIndex).stack == 0 && !ReferenceEquals(target, this))
        {
            // Reached only when another slot peeks as empty, which Move also requires of its
            // destination; an occupied target falls to the branch below.
            _storage.Move(_slotIndex, target._slotIndex);
        }
        else
        {
            ScaleItem(Vector3.One);
        }

        // Runs after all three outcomes, since dragging moved the image away from its anchor.
        if (_itemImage.IsAlive())
        {
            _itemImage!.Rect.AnchoredAt = Vector2.Zero;
            _itemImage.Transform.LocalScale = Vector3.One;
        }
    }

    /// <summary>
    /// Hover, press and release effects pause during a drag, so they don't compete with the drag's
    /// own scaling; Drop restores the item image instead.
    /// </summary>
    private bool Reacts(PointerInfo pointer) => ReactsToDrag() && !pointer.IsDragging;

    private bool ReactsToDrag() => _reactToPointer && _itemData is not null;

    private void ScaleSlot(Vector3 scale)
    {
        if (_slotImage.IsAlive())
        {
            // The previous scale tween is finished first, so quick hover changes don't leave two
            // tweens driving one transform.
            TweenRunner.Of(World).FinishAllOn(_slotImage!.Transform);
            _slotImage.Transform.TweenScale(scale, 0.2f);
        }
    }

    private void ScaleItem(Vector3 scale)
    {
        if (_itemImage.IsAlive())
        {
            TweenRunner.Of(World).FinishAllOn(_itemImage!.Transform);
            _itemImage.Transform.TweenScale(scale, 0.2f);
        }
    }
}
