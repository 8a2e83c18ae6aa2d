/*
 * Opens the debug menu with simulated touches and compares the frame before and after. The Fingers
 * source replaces the pointer's input; with no fingers down the first capture records the undimmed
 * scene, which is the reference for the veil. Raising the count to three and running six frames of
 * half a second gives the 3 s hold that opens the menu. The second capture is then read at one
 * point beside the menu and across the first button's cell.
 */
using System.Numerics;
using Platform;
using Platform.Maths;
using Platform.Raylib;
using Platform.UI;
using QuelmEngine;

namespace App.Tests.Rendering;

/// <summary>The debug menu drawn in a real window over a bright probe scene: its veil darkens it and its labels show.</summary>
public sealed class DebugMenuProbeTests : IClassFixture<SharedProbeWindow>
{
    private readonly SharedProbeWindow _shared;

    public DebugMenuProbeTests(SharedProbeWindow shared) => _shared = shared;

    [SkippableFact]
    public void The_open_menu_darkens_the_frame_and_its_first_button_shows_its_label()
    {
        Skip.IfNot(RaylibHost.HasDisplay(), "no display");
        FrameworkStatics.ResetAll();
        using var window = new ProbeWindow(_shared);
        window.World.Lifecycle.DeveloperMode = true;
        window.Camera("Eye", new Vector3(0f, 0f, -10f), new ColorF(0.9f, 0.85f, 0.6f));
        QuelmDebugMenuManager menu = new SceneObject(window.World, "QuelmDebugMenuManager").Attach<QuelmDebugMenuManager>();
        var fingers = new Fingers();
        UserInterface.Of(window.World).Pointer.Source = fingers;

        FramePixels closed = window.Capture("debug-menu-closed");
        fingers.Count = 3;
        FramePixels open = window.Capture("debug-menu-open", frames: 6, delta: 0.5f);

        Assert.True(menu._pIsShowing, "three fingers held for 3 s did not open the menu");
        (int x, int y) = (ProbeWindow.Width - 40, ProbeWindow.Height / 2);
        // The backdrop's mean is 0.78 as set, so the veiled pixel has to read below about 0.31.
        // Comparing with the closed capture keeps the check independent of the exact backdrop
        // colour.
        Assert.True(Brightness(open.At(x, y)) < 0.4f * Brightness(closed.At(x, y)), $"veiled {open.At(x, y)} against {closed.At(x, y)} in {open.Path}");
        // The grid's content starts at the spacing, which shows at the area's corner: the first cell is flush with it.
        RectF area = menu._menuButtonArea;
        RectF cell = menu.GetButtonPosition(0, null);
        // Taken three pixels in from the cell's corner, to read the button's own face rather than
        // its label.
        float background = Brightness(open.At((int)area.X + 3, (int)area.Y + 3));
        int ink = 0;
        // Reads each pixel instead of using Where, whose steps of two could miss thin strokes of
        // small text. The outermost pixels are left out, so the cell's rim does not count as ink.
        for (int py = (int)area.Y + 1; py < (int)(area.Y + cell.Height) - 1; py++)
        {
            for (int px = (int)area.X + 1; px < (int)(area.X + cell.Width) - 1; px++)
            {
                // Ink is measured against the button's face, since the label only has to be
                // brighter than what it stands on.
                ink += Brightness(open.At(px, py)) > background + 0.15f ? 1 : 0;
            }
        }

        Assert.True(background > Brightness(open.At(x, y)), $"the button at {background} should stand out of the veil in {open.Path}");
        Assert.True(ink >= 3, $"{ink} pixels of ink over the button's {background} in the first cell of {open.Path}");
        window.World.Shutdown();
    }

    private static float Brightness(ColorF c) => (c.R + c.G + c.B) / 3f;

    /// <summary>
    /// Unmoving touches in a row: three fingers sit at x 20, 50 and 80, all at y 20. Count can
    /// change between captures without replacing the source.
    /// </summary>
    private sealed class Fingers : ITouchSource
    {
        public int Count { get; set; }

        public int TouchCount => Count;

        public Platform.Input.Touch GetTouch(int index) =>
            new(index, new Vector2(20f + 30f * index, 20f), Vector2.Zero, 0f, Platform.Input.TouchPhase.Stationary, 1);

        public bool TryGetHover(out Vector2 position)
        {
            position = Vector2.Zero;
            return false;
        }

        public float Wheel => 0f;
    }
}
