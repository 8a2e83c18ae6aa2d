using System.Diagnostics;
using System.Numerics;
using Platform.Diagnostics;
using Platform.Maths;
using Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// Draws the screen labels in the system's DejaVu Sans Bold, one font atlas per pixel size. The atlases hold ASCII,
/// Latin-1 and a few common symbols; a label with a character outside that set rebuilds them with it added, between
/// frames: the frame's draw batch may still point at the old atlas textures until it is drawn. Without the font file,
/// or once it failed to load, it falls back to raylib's built-in font. Owns the atlases.
/// </summary>
internal sealed class LabelRenderer : IDisposable
{
    private const string FontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    private const string FontPattern = "DejaVu Sans:bold";

    private static readonly int[] _extraCodePoints = { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2713 };

    private readonly byte[]? _fontFile;
    private readonly Dictionary<int, Font> _fonts = new();
    private readonly HashSet<int> _codePoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).Concat(_extraCodePoints).ToHashSet();
    private bool _codePointsAdded;
    private bool _fontFailed;

    public LabelRenderer() : this(ReadFontFile())
    {
    }

    /// <param name="fontFile">The font's bytes; null for the built-in font.</param>
    internal LabelRenderer(byte[]? fontFile)
    {
        _fontFile = fontFile;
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
        AddMissingCodePoints(label.Text);
        int size = Math.Max(1, (int)MathF.Round(label.Size));
        Font font = FontOfSize(size);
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

    /// <summary>Called after the frame's batch is drawn: atlases missing new characters go, and are rebuilt on next use.</summary>
    public void EndFrame()
    {
        if (_codePointsAdded)
        {
            _codePointsAdded = false;
            UnloadFonts();
        }
    }

    private Font FontOfSize(int size)
    {
        if (_fontFile is null || _fontFailed)
        {
            return GetFontDefault();
        }

        if (!_fonts.TryGetValue(size, out Font font))
        {
            int[] codePoints = _codePoints.Order().ToArray();
            font = LoadFontFromMemory(".ttf", _fontFile, size, codePoints, codePoints.Length);
            // Font data raylib cannot read comes back as its built-in font.
            if (!IsFontValid(font) || font.Texture.Id == GetFontDefault().Texture.Id)
            {
                // The same bytes will not load next frame either.
                _fontFailed = true;
                Log.Warning($"[Text] The label font did not load at size {size}; labels use the built-in font for this run.");
                return GetFontDefault();
            }

            SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            _fonts[size] = font;
        }

        return font;
    }

    private void AddMissingCodePoints(string text)
    {
        foreach (System.Text.Rune rune in text.EnumerateRunes())
        {
            _codePointsAdded |= _codePoints.Add(rune.Value);
        }
    }

    private static byte[]? ReadFontFile()
    {
        string? path = File.Exists(FontPath) ? FontPath : AskFontConfig();
        if (path is null || !File.Exists(path))
        {
            Log.Warning("[Text] DejaVu Sans was not found; labels use the built-in font.");
            return null;
        }

        return File.ReadAllBytes(path);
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

    private void UnloadFonts()
    {
        foreach (Font font in _fonts.Values)
        {
            UnloadFont(font);
        }

        _fonts.Clear();
    }

    public void Dispose() => UnloadFonts();
}
