using System.Numerics;
using Platform;
using Platform.Maths;
using Platform.Raylib;
using Platform.Rendering;
using Platform.Textures;
using Platform.UI;

namespace App.Tests.Rendering;

/// <summary>
/// The HUD's look in a real window, on a white ground: white text with an outline shows dark edges round its letters
/// where the same text without one shows none, and a sliced panel whose sprite has only its top-left corner cut away
/// shows that corner cut on the screen at that corner alone, at the sprite's size.
/// </summary>
public sealed class HudLookProbeTests : IClassFixture<SharedProbeWindow>
{
    private readonly SharedProbeWindow _window;

    public HudLookProbeTests(SharedProbeWindow window) => _window = window;

    [SkippableFact]
    public void Outlined_text_shows_its_outline_and_a_sliced_panel_keeps_its_cut_corner()
    {
        Skip.IfNot(RaylibHost.HasDisplay(), "no display");
        using var probe = new ProbeWindow(_window);
        var canvasObject = new SceneObject(probe.World, "Canvas");
        canvasObject.Attach<UiRect>();
        canvasObject.Attach<UiCanvas>();
        UiImage.Create("White", canvasObject.Transform).Color = ColorF.White;
        Label(canvasObject.Transform, "Outlined", new Vector2(0.25f, 0.75f), outline: 4f);
        Label(canvasObject.Transform, "Plain", new Vector2(0.75f, 0.75f), outline: 0f);

        // 20 x 20 pixels, the top-left 8 x 8 corner cut to a quarter circle; drawn at 2 units a pixel over 200 x 100.
        var texture = new Texture(20, 20, "Cut Corner");
        texture.Fill(ColorF.White);
        for (int y = 0; y < 8; y++)
        {
            for (int x = 0; x < 8; x++)
            {
                if (Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(8f, 8f)) > 8f)
                {
                    texture.Write(x, y, ColorF.Clear);
                }
            }
        }

        texture.Apply();
        UiImage panel = UiImage.Create("Panel", canvasObject.Transform, new Sprite(texture, new RectF(0f, 0f, 20f, 20f)) { SliceInsets = new Vector4(8f) });
        panel.Rect.AnchorLow = panel.Rect.AnchorHigh = new Vector2(0.5f, 0.25f);
        panel.Rect.SizeBeyondAnchors = new Vector2(200f, 100f);
        panel.Fill = ImageFill.Sliced;
        panel.SliceScale = 2f;
        panel.Color = ColorF.Red;

        FramePixels frame = probe.Capture("hud-look", frames: 3);
        int outlined = frame.Where(IsDark, 0, 0, ProbeWindow.Width / 2, ProbeWindow.Height / 2).Count;
        int plain = frame.Where(IsDark, ProbeWindow.Width / 2, 0, ProbeWindow.Width / 2, ProbeWindow.Height / 2).Count;
        Assert.True(outlined > 100 && plain == 0, $"dark pixels: {outlined} round the outlined text, {plain} round the plain one");

        // The panel spans x 220..420 and, rows from the top, y 220..320.
        Assert.False(IsRed(frame.At(222, 222)), $"the cut corner shows {frame.At(222, 222)}");
        Assert.True(IsRed(frame.At(238, 238)), $"inside the corner's curve {frame.At(238, 238)}");
        foreach ((int x, int y) in new[] { (417, 222), (222, 317), (417, 317), (222, 270) })
        {
            Assert.True(IsRed(frame.At(x, y)), $"({x}, {y}) is {frame.At(x, y)}: only the top-left corner is cut");
        }
    }

    private static void Label(Transform canvas, string name, Vector2 anchor, float outline)
    {
        var labelObject = new SceneObject(canvas.Owner.World, name, canvas);
        UiLabel label = labelObject.Attach<UiLabel>();
        label.Rect.AnchorLow = label.Rect.AnchorHigh = anchor;
        label.Rect.SizeBeyondAnchors = new Vector2(240f, 120f);
        label.Text = "88";
        label.FontSize = 90f;
        label.Alignment = Platform.Text.TextAlign.Center;
        label.Color = ColorF.White;
        label.OutlineColor = ColorF.Black;
        label.OutlineWidth = outline;
    }

    private static bool IsDark(ColorF c) => c.R < 0.3f && c.G < 0.3f && c.B < 0.3f;

    private static bool IsRed(ColorF c) => c.R > 0.8f && c.G < 0.3f && c.B < 0.3f;
}
