using System.Numerics;
using App.Tests.Rendering;
using Game;
using Platform;
using Platform.Maths;
using Platform.Raylib;
using Platform.Rendering;
using Platform.Storage;
using QuelmEngine;
using static App.Tests.Support.Frames;

namespace App.Tests.Content;

/// <summary>
/// The island in a real window: a cell hidden at load shows the sea where it would be, and once its neighbour opens it
/// shows its veil over the ground, while the opened neighbour shows bare lawn. Probe points sit clear of the signs.
/// </summary>
public sealed class IslandWindowTests
{
    private const int Width = 640;
    private const int Height = 360;

    // North-east of the cell's centre, where no sign or prop stands.
    private static readonly Vector3 HiddenCellPoint = new(13.6f, 0.12f, 7.6f);
    private static readonly Vector3 OpenedCellCentre = new(12f, 0.07f, 0f);

    [SkippableFact]
    public void A_hidden_cell_shows_the_sea_until_its_neighbour_opens_then_its_veil_over_ground()
    {
        Skip.IfNot(RaylibHost.HasDisplay(), "no display");
        FrameworkStatics.ResetAll();
        string atLoad = Path.Combine(Path.GetTempPath(), $"island-load-{Environment.ProcessId}.png");
        string opened = Path.Combine(Path.GetTempPath(), $"island-open-{Environment.ProcessId}.png");
        (int X, int Y) hidden, open;
        using (var host = new RaylibHost("island", Width, Height))
        {
            var world = new World(new WorldOptions { Host = host, ScreenWidth = Width, ScreenHeight = Height, Preferences = new MemoryPreferenceStore() }).MakeCurrent();
            world.Scenes.Catalog.Register(IslandScene.Name, IslandScene.Build);
            world.Scenes.Load(IslandScene.Name);
            Step(world, 90);
            Camera camera = world.Rendering.MainCamera!;
            hidden = Pixel(camera, HiddenCellPoint);
            open = Pixel(camera, OpenedCellCentre);
            host.RequestScreenshot(atLoad);
            Step(world, 1);

            LevelController._levelChunks.Single(c => c._pXPos == 12 && c._pZPos == 0).BuyFree();
            Step(world, 60);
            host.RequestScreenshot(opened);
            Step(world, 1);
            world.Shutdown();
        }

        ColorF seaAt, veilAt, lawnAt;
        using (var frame = new FramePixels(atLoad, Width, Height))
        {
            seaAt = frame.At(hidden.X, hidden.Y);
        }

        using (var frame = new FramePixels(opened, Width, Height))
        {
            veilAt = frame.At(hidden.X, hidden.Y);
            lawnAt = frame.At(open.X, open.Y);
        }

        File.Delete(atLoad);
        File.Delete(opened);
        Assert.True(seaAt.B > seaAt.R + 0.3f && seaAt.R < 0.35f, "sea expected at load, read " + seaAt);
        Assert.True(veilAt.R > 0.4f && MathF.Abs(veilAt.G - veilAt.B) < 0.15f, "veil over ground expected, read " + veilAt);
        Assert.True(lawnAt.G > lawnAt.B + 0.15f && lawnAt.G > lawnAt.R, "open lawn expected, read " + lawnAt);
    }

    // Screen points have their origin at the bottom-left; the picture's rows start at the top.
    private static (int X, int Y) Pixel(Camera camera, Vector3 world)
    {
        Vector3 screen = camera.WorldToScreenPoint(world);
        var pixel = ((int)MathF.Round(screen.X), Height - 1 - (int)MathF.Round(screen.Y));
        Assert.InRange(pixel.Item1, 0, Width - 1);
        Assert.InRange(pixel.Item2, 0, Height - 1);
        return pixel;
    }
}
