using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Game;

/// <summary>
/// A camera-facing bar over a character. It starts hidden at scale 0; while shown it grows to 0.98 in a quarter second
/// and fades in over half a second, and hiding reverses both. The fill is the panel's x scale, set unclamped.
/// </summary>
public sealed class HealthBar : Component
{
    public enum DisplayStatus
    {
        Hidden = 0,
        Showing = 1,
    }

    private static bool _hideAll;

    public UiGroup? _canvasGroup;
    public UiRect? _layoutPanel;
    public UiImage? _spriteDisplay;

    private DisplayStatus _displayStatus = DisplayStatus.Hidden;

    public DisplayStatus GetStatus() => _displayStatus;

    public static void HideAll(bool hide) => _hideAll = hide;

    public void Show()
    {
        if (_displayStatus == DisplayStatus.Showing)
        {
            return;
        }

        if (Transform.Parent is { } parent)
        {
            parent.LocalScale = new Vector3(0.18f, 1f, 0.18f);
            Vector3 at = parent.LocalPosition;
            parent.LocalPosition = new Vector3(at.X, 1.44f, at.Z);
        }

        _displayStatus = DisplayStatus.Showing;
    }

    public void Hide() => _displayStatus = DisplayStatus.Hidden;

    public void SetHealthFrac(float frac)
    {
        if (_layoutPanel.IsAlive())
        {
            Vector3 scale = _layoutPanel!.Transform.LocalScale;
            _layoutPanel.Transform.LocalScale = new Vector3(frac, scale.Y, scale.Z);
        }

        if (frac > 0f)
        {
            Show();
        }
        else
        {
            Hide();
        }
    }

    public void ShowSprite(Platform.Textures.Sprite sprite)
    {
        if (_spriteDisplay.IsAlive())
        {
            _spriteDisplay!.Sprite = sprite;
        }

        Show();
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        Transform.LocalScale = Vector3.Zero;
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        float step = World.Time.Delta;
        float s = Transform.LocalScale.X;
        bool showing = _displayStatus == DisplayStatus.Showing && !_hideAll;
        float direction = showing ? 1f : -1f;
        if (_canvasGroup.IsAlive())
        {
            _canvasGroup!.Alpha = Math.Clamp(_canvasGroup.Alpha + direction * 2f * step, 0f, 1f);
        }

        s += direction * 4f * step;
        Transform.LocalScale = Vector3.One * (Math.Clamp(s, 0f, 1f) * 0.98f);
        if (World.Rendering.MainCamera is { } camera)
        {
            Transform.Rotation = Platform.Maths.Rotations.LookRotation(-camera.Transform.Forward, Vector3.UnitY, Transform.Rotation);
        }
    }
}
