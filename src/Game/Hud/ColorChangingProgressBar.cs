using System.Numerics;
using Platform;
using Platform.Maths;
using Platform.Textures;
using Platform.UI;
using QuelmEngine;

namespace Game;

/// <summary>
/// A slider bar whose colour slides round the hue circle with its value, from warmer than its centre colour when
/// nearly empty to cooler when nearly full, with an end marker that follows the fill's right edge.
/// </summary>
public sealed class ColorChangingProgressBar : Component
{
    public const float SLIDER_MIN = 0.2f;
    public const float SLIDER_MAX = 0.98f;

    public UiImage? _progressBarImage;
    public UiImage? _terminatorImage;
    public UiSlider? _progressSlider;
    public UiRect? _fillBarRectTransform;
    public ColorF CENTER_BAR_COLOR = new(247f / 255f, 202f / 255f, 17f / 255f, 1f);
    public float _progressFrac;
    public Vector2 _terminatorImagePadding = new(0.125f * 0.75f, 0.125f * 0.75f);

    public void SetTerminatorSprite(Sprite? term)
    {
        if (_terminatorImage.IsAlive())
        {
            _terminatorImage!.Sprite = term;
        }
    }

    /// <summary>The slider never shows less than a sliver or quite full.</summary>
    public void SetProgress(float frac)
    {
        _progressFrac = frac;
        if (_progressSlider.IsAlive())
        {
            _progressSlider!.Value = Math.Clamp(frac, SLIDER_MIN, SLIDER_MAX);
        }
    }

    protected override void OnFrame()
    {
        if (!_progressSlider.IsAlive())
        {
            return;
        }

        if (_progressBarImage.IsAlive())
        {
            ColorF.RgbToHsv(CENTER_BAR_COLOR, out float hue, out float saturation, out float value);
            float shifted = hue - 0.5f * MathF.Min(0.3f, _progressSlider!.Value * 0.9f - 0.505f);
            _progressBarImage!.Color = ColorF.HsvToRgb(shifted, saturation, value);
        }

        if (_terminatorImage.IsAlive() && _terminatorImage!.Sprite is { IsAlive: true } && _fillBarRectTransform.IsAlive())
        {
            Span<Vector3> corners = stackalloc Vector3[4];
            _fillBarRectTransform!.WorldCorners(corners);
            Transform marker = _terminatorImage.Transform;
            marker.Position = new Vector3(corners[2].X - _terminatorImagePadding.X, _fillBarRectTransform.Transform.Position.Y, marker.Position.Z);
        }
    }
}
