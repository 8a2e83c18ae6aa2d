using System.Diagnostics;
using System.Numerics;
using Platform.Diagnostics;
using Platform.Maths;
using Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// Draws the screen labels in the system's DejaVu Sans Bold, from the shared <see cref="FontAtlases"/>: a label with a
/// character outside its atlas has the glyph added before it is drawn, and the replaced atlas is freed after the
/// frame. Without the font file, or once it failed to load, it falls back to raylib's built-in font.
/// </summary>
internal sealed class LabelRenderer : IDisposable
{
    private const string FontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    private const string FontPattern = "DejaVu Sans:bold";
    private const string GivenFont = "given label font";

    private readonly FontAtlases _atlases;
    private readonly bool _ownsAtlases;
    private readonly string? _fontFile;

    /// <param name="atlases">Shared with the canvases; their owner frees them.</param>
    public LabelRenderer(FontAtlases atlases)
    {
        _atlases = atlases;
        _fontFile = FindFontFile();
    }

    /// <param name="fontFile">The font's bytes; null for the built-in font.</param>
    internal LabelRenderer(byte[]? fontFile)
    {
        _atlases = new FontAtlases();
        _ownsAtlases = true;
        if (fontFile is not null)
        {
            _fontFile = GivenFont;
            _atlases.Preload(GivenFont, fontFile);
        }
    }

    public void Draw(IReadOnlyList<ScreenLabel> labels)
    {
        for (int i = 0; i < labels.Count; i++)
        {
            ScreenLabel label = labels[i];
            if (label.IsActiveAndEnabled && label.Text.Length > 0 && label.Size > 0f)
            {
                DrawLabel(label);
            }
        }
    }

    private void DrawLabel(ScreenLabel label)
    {
        int size = Math.Max(1, (int)MathF.Round(label.Size));
        Font font = FontOfSize(size, label.Text);
        float spacing = size / 24f;
        var position = new Vector2(MathF.Round(label.Position.X), MathF.Round(label.Position.Y));
        if (label.Shadow)
        {
            float offset = MathF.Max(1f, MathF.Round(size / 14f));
            var shade = new ColorF(0f, 0f, 0f, 0.55f * label.Color.A);
            DrawTextEx(font, label.Text, position + new Vector2(offset, offset), size, spacing, RaylibColor.From(shade));
        }

        DrawTextEx(font, label.Text, position, size, spacing, RaylibColor.From(label.Color));
    }

    /// <summary>Called after the frame's batch is drawn: atlases replaced during it are freed.</summary>
    public void EndFrame() => _atlases.EndFrame();

    private Font FontOfSize(int size, string text)
    {
        if (_fontFile is null)
        {
            return GetFontDefault();
        }

        RaylibFace face = _atlases.FromFile(_fontFile, size);
        face.CoverText(text);
        return face.Font;
    }

    private static string? FindFontFile()
    {
        string? path = File.Exists(FontPath) ? FontPath : AskFontConfig();
        if (path is null || !File.Exists(path))
        {
            Log.Warning("[Text] DejaVu Sans was not found; labels use the built-in font.");
            return null;
        }

        return path;
    }

    private static string? AskFontConfig()
    {
        try
        {
            var start = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, UseShellExecute = false };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(FontPattern);
            using Process? process = Process.Start(start);
            if (process is null)
            {
                return null;
            }

            string file = process.StandardOutput.ReadToEnd().Trim();
            return process.WaitForExit(2000) && process.ExitCode == 0 && file.Length > 0 ? file : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    public void Dispose()
    {
        if (_ownsAtlases)
        {
            _atlases.Dispose();
        }
    }
}
