/*
 * Loads a screenshot into a raylib image and reads single pixels or searches a region by colour.
 * The constructor fails the test if the file is missing or has another size, and the image is
 * native memory held until Dispose, so reads have to come before that.
 */
using Platform.Maths;
using Raylib_cs;

namespace App.Tests.Rendering;

/// <summary>A PNG read back through raylib, with top-left pixel coordinates.</summary>
internal sealed class FramePixels : IDisposable
{
    private readonly Image _image;

    public FramePixels(string path, int width, int height)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        _image = Raylib_cs.Raylib.LoadImage(path);
        Assert.Equal((width, height), (_image.Width, _image.Height));
    }

    public ColorF At(int x, int y)
    {
        Color c = Raylib_cs.Raylib.GetImageColor(_image, x, y);
        return ColorF.FromBytes(c.R, c.G, c.B, c.A);
    }

    /// <summary>Every second pixel of every second row (or of a region) that passes the test.</summary>
    public List<(int X, int Y)> Where(Func<ColorF, bool> test) => Where(test, 0, 0, _image.Width, _image.Height);

    public List<(int X, int Y)> Where(Func<ColorF, bool> test, int left, int top, int width, int height)
    {
        var hits = new List<(int, int)>();
        // Steps of two read a quarter of the region: 80 × 80 pixels give 1600 probes. Callers'
        // thresholds count probes, not pixels, and a one-pixel line on an odd offset goes unseen.
        for (int y = top; y < top + height; y += 2)
        {
            for (int x = left; x < left + width; x += 2)
            {
                if (test(At(x, y)))
                {
                    hits.Add((x, y));
                }
            }
        }

        return hits;
    }

    public void Dispose() => Raylib_cs.Raylib.UnloadImage(_image);
}
