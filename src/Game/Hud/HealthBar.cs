using System.Numerics;
using Platform;
using Platform.Maths;
using Platform.Rendering;
using Platform.Textures;
using Platform.UI;
using QuelmEngine;

namespace Game;

/// <summary>
/// The camera-facing bar over a character: its layout panel's x scale is the fill, and it grows and fades in while
/// shown, shrinks and fades out while hidden. Showing it rescales and lifts its parent, so the bar must sit under a
/// holder object of its own, never straight under the character.
/// </summary>
public sealed class HealthBar : Component
{
    public enum DisplayStatus
    {
        Hidden = 0,
        Showing = 1,
    }

    public const float SHOWN_SCALE = 0.98f;
    public const float ALPHA_PER_SECOND = 2f;
    public const float SCALE_PER_SECOND = 4f;
    public const float CLEARED_CLOSEST_DIST = 1000000f;
    private const float START_CLOSEST_DIST = 1000f;
    public static readonly Vector3 HOLDER_SCALE = new(0.18f, 1f, 0.18f);
    public const float HOLDER_HEIGHT = 1.44f;

    public UiGroup? _canvasGroup;
    public UiRect? _layoutPanel;
    public UiImage? _spriteDisplay;

    public static float _closestBubbleDist = START_CLOSEST_DIST;
    public static HealthBar? _closestBubble;
    public static bool _hideAll;

    static HealthBar() => FrameworkStatics.OnReset(ResetStatics);

    /// <summary>Puts the run-long statics back as a fresh process has them.</summary>
    private static void ResetStatics()
    {
        _closestBubbleDist = START_CLOSEST_DIST;
        _closestBubble = null;
        _hideAll = false;
    }

    public DisplayStatus _displayStatus = DisplayStatus.Hidden;

    /// <summary>Fades every bar out while set.</summary>
    public static void HideAll(bool hide) => _hideAll = hide;

    public DisplayStatus GetStatus() => _displayStatus;

    public void Show()
    {
        if (_displayStatus == DisplayStatus.Showing)
        {
            return;
        }

        if (Transform.Parent is { } holder)
        {
            holder.LocalScale = HOLDER_SCALE;
            Vector3 position = holder.LocalPosition;
            position.Y = HOLDER_HEIGHT;
            holder.LocalPosition = position;
        }

        _displayStatus = DisplayStatus.Showing;
    }

    public void Hide()
    {
        _displayStatus = DisplayStatus.Hidden;
        if (ReferenceEquals(_closestBubble, this))
        {
            _closestBubble = null;
            _closestBubbleDist = CLEARED_CLOSEST_DIST;
        }
    }

    /// <summary>The fill, unclamped; any fraction above 0 shows the bar, 0 or less hides it.</summary>
    public void SetHealthFrac(float frac)
    {
        if (_layoutPanel.IsAlive())
        {
            Vector3 scale = _layoutPanel!.Transform.LocalScale;
            scale.X = frac;
            _layoutPanel.Transform.LocalScale = scale;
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

    public void ShowSprite(Sprite? sprite)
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
        float dt = World.Time.Delta;
        float s = Transform.LocalScale.X;
        Camera? eye = World.Rendering.MainCamera;
        if (eye is not null)
        {
            Transform.LookAt(eye.Transform.Position, Vector3.UnitY);
        }

        bool fadingOut = _displayStatus == DisplayStatus.Hidden || _hideAll;
        float direction = fadingOut ? -1f : 1f;
        if (_canvasGroup.IsAlive())
        {
            _canvasGroup!.Alpha = Interp.Clamp01(_canvasGroup.Alpha + direction * ALPHA_PER_SECOND * dt);
        }

        s += direction * SCALE_PER_SECOND * dt;
        Transform.LocalScale = Vector3.One * (Interp.Clamp01(s) * SHOWN_SCALE);
        if (eye is not null)
        {
            Transform.Forward = -eye.Transform.Forward;
        }
    }
}
