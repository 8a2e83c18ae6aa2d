/*
 * Steps the scene 150 times, checks that the player is vacuuming, then has the host save one
 * screenshot and judges that picture by its colours. Count does the judging: it sorts sampled
 * pixels into overall, floor and bag colours and averages the positions of the overall pixels into
 * a centre. The picture is read only after the world is shut down and the host disposed, and Count
 * deletes it when done.
 */
using Game;
using Platform;
using Platform.Raylib;
using Platform.Storage;
using QuelmEngine;
using Raylib_cs;

namespace App.Tests.Content;

/// <summary>
/// The test room in a real window, stepped at fixed 1/60 s frames: while the cleaner vacuums, it stands in the middle
/// of the picture (the camera follows it) on the room's pale floor, with the slate bag on its back.
/// </summary>
public sealed class CleanerTestWindowTests
{
    private const int Width = 640;
    private const int Height = 360;

    [SkippableFact]
    public void The_camera_frames_the_vacuuming_cleaner_in_the_middle_of_the_room()
    {
        Skip.IfNot(RaylibHost.HasDisplay(), "no display");
        FrameworkStatics.ResetAll();
        // Both flags are static and outlive a single world, so they are set before this one is
        // built.
        DayManager.CLEAN_STARTED = false;
        DayManager.COUNTDOWN_HAS_BEGUN = false;
        string shot = Path.Combine(Path.GetTempPath(), $"cleaner-test-{Environment.ProcessId}.png");
        using (var host = new RaylibHost("cleaner test", Width, Height))
        {
            var world = new World(new WorldOptions { Host = host, ScreenWidth = Width, ScreenHeight = Height, Preferences = new MemoryPreferenceStore() }).MakeCurrent();
            world.Scenes.Catalog.Register(CleanerTestScene.Name, CleanerTestScene.Build);
            world.Scenes.Load(CleanerTestScene.Name);
            for (int frame = 0; frame < 150; frame++)
            {
                world.Step(1f / 60f);
            }

            Assert.Equal(Player.PlayerState.Vacuum, Player.GetPlayerGameState());
            // The request is met by a drawn frame, so one more step has to follow before the
            // shutdown.
            host.RequestScreenshot(shot);
            world.Step(1f / 60f);
            world.Shutdown();
        }

        (int overall, double centreX, double centreY, int floor, int bag) = Count(shot);
        Assert.True(overall > 20, $"only {overall} pixels of the cleaner's overalls");
        Assert.InRange(centreX, Width * 0.35, Width * 0.65);
        Assert.InRange(centreY, Height * 0.3, Height * 0.7);
        // Count looks at a quarter of the picture, 640 × 360 / 4 = 57600 pixels, and the floor
        // must fill more than a third of those, 19200.
        Assert.True(floor > Width * Height / 4 / 3, $"only {floor} floor pixels in a quarter sample");
        Assert.True(bag > 5, $"only {bag} slate bag pixels");
    }

    private static (int Overall, double CentreX, double CentreY, int Floor, int Bag) Count(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        Image image = Raylib.LoadImage(path);
        int overall = 0, floor = 0, bag = 0;
        double sumX = 0, sumY = 0;
        try
        {
            for (int y = 0; y < image.Height; y += 2)
            {
                for (int x = 0; x < image.Width; x += 2)
                {
                    Color c = Raylib.GetImageColor(image, x, y);
                    // The branches exclude one another, so a pixel counts once at most, and this
                    // strong blue is tried first.
                    if (c.B > 150 && c.B > c.R + 80 && c.G < c.B - 30)
                    {
                        overall++;
                        sumX += x;
                        sumY += y;
                    }
                    else if (c.R > 200 && c.G > 190 && c.B > 150 && c.R >= c.B)
                    {
                        floor++;
                    }
                    else if (c.R is > 70 and < 140 && c.B - c.R is > 40 and < 85 && c.G - c.R is > 12 and < 40)
                    {
                        // Slate is a band of differences, not one colour: (100, 120, 160) passes
                        // with blue 60 and green 20 above red.
                        bag++;
                    }
                }
            }
        }
        finally
        {
            // The image holds native memory that the garbage collector does not free, so it is
            // released even when reading a pixel throws.
            Raylib.UnloadImage(image);
            File.Delete(path);
        }

        // With no overall pixels the centre is (0, 0) instead of a division by zero, and the count
        // check fails first.
        return (overall, overall > 0 ? sumX / overall : 0, overall > 0 ? sumY / overall : 0, floor, bag);
    }
}
