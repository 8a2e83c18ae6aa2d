/*
 * Builds a canvas with a slider, a fill image and an end marker, and checks how the progress bar
 * drives all three. SetProgress takes the new fraction, and the tests run one frame before they
 * read the fill colour or the marker position. The slider value can be read straight after the
 * call.
 */
using System.Numerics;
using Platform;
using Platform.Maths;
using Platform.Rendering;
using Platform.Textures;
using Platform.UI;

namespace Game.Tests.Hud;

public sealed class ColorChangingProgressBarTests : IDisposable
{
    /// <summary>
    /// The fixed size puts the middle of the screen at (400, 300), which the marker test relies on.
    /// </summary>
    private readonly World _world = new(new WorldOptions { ScreenWidth = 800, ScreenHeight = 600 });
    private readonly ColorChangingProgressBar _bar;

    public ColorChangingProgressBarTests()
    {
        var canvasObject = new SceneObject(_world, "Canvas");
        canvasObject.Attach<UiRect>();
        canvasObject.Attach<UiCanvas>();
        var barObject = new SceneObject(_world, "Bar", canvasObject.Transform);
        UiRect barRect = barObject.Attach<UiRect>();
        barRect.SizeBeyondAnchors = new Vector2(400f, 40f);
        UiSlider slider = barObject.Attach<UiSlider>();
        UiImage fill = UiImage.Create("Fill", barObject.Transform);
        slider.Bar = fill.Rect;
        UiImage terminator = UiImage.Create("Terminator", barObject.Transform);
        // A depth other than zero lets the marker test see that following the fill leaves Z alone.
        terminator.Transform.LocalPosition = new Vector3(0f, 0f, -3f);
        _bar = barObject.Attach<ColorChangingProgressBar>(b =>
        {
            b._progressSlider = slider;
            b._progressBarImage = fill;
            b._fillBarRectTransform = fill.Rect;
            b._terminatorImage = terminator;
        });
    }

    public void Dispose() => _world.Shutdown();

    /// <summary>
    /// The fraction is stored as given and only the slider is limited, to 0.2 up to 0.98. So -3 is
    /// kept as -3 but shows as 0.2.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.2f)]
    [InlineData(-3f, 0.2f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 0.98f)]
    [InlineData(7f, 0.98f)]
    public void The_slider_shows_the_progress_kept_between_a_sliver_and_nearly_full(float frac, float shown)
    {
        _bar.SetProgress(frac);
        Assert.Equal(frac, _bar._progressFrac);
        Assert.Equal(shown, _bar._progressSlider!.Value, 5);
    }

    /// <summary>
    /// The shift is not one straight line: the ends average 0.00625, yet half progress gives
    /// 0.0275.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.1625f)]
    [InlineData(0.5f, 0.0275f)]
    [InlineData(1f, -0.15f)]
    public void The_fill_colour_turns_round_the_hue_circle_from_the_centre_colour(float frac, float hueShift)
    {
        ColorF.RgbToHsv(_bar.CENTER_BAR_COLOR, out float centreHue, out float saturation, out float value);
        _bar.SetProgress(frac);
        _world.Step(1f / 60f);

        ColorF.RgbToHsv(_bar._progressBarImage!.Color, out float hue, out float s, out float v);
        float expected = centreHue + hueShift;
        // Hue runs from 0 to 1 and wraps, so a centre of 0.1 shifted by -0.15 gives -0.05 and is
        // expected as 0.95.
        Assert.Equal(expected < 0f ? expected + 1f : expected, hue, 3);
        Assert.Equal(saturation, s, 3);
        Assert.Equal(value, v, 3);
    }

    [Fact]
    public void The_end_marker_follows_the_fill_edge_only_once_it_has_a_sprite()
    {
        Transform marker = _bar._terminatorImage!.Transform;
        _bar.SetProgress(0.5f);
        _world.Step(1f / 60f);
        // Progress is already at half here, but with no sprite set the marker is expected to stay
        // at the canvas centre.
        Vector3 unmoved = marker.Position;

        var texture = new Texture(2, 2);
        _bar.SetTerminatorSprite(Sprite.Whole(texture));
        _bar.SetProgress(0.75f);
        _world.Step(1f / 60f);

        Vector3[] fillCorners = _bar._fillBarRectTransform!.WorldCorners();
        Assert.Equal(unmoved, new Vector3(400f, 300f, -3f));
        // Corner 2 lies on the right edge of the fill, and the marker's centre sits 0.09375 inside
        // it. Its height comes from the fill.
        Assert.Equal(fillCorners[2].X - 0.09375f, marker.Position.X, 3);
        Assert.Equal(_bar._fillBarRectTransform.Transform.Position.Y, marker.Position.Y, 3);
        Assert.Equal(-3f, marker.Position.Z);
    }
}
