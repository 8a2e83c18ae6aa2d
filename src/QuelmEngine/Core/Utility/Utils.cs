using System.Globalization;
using System.Text;
using Platform.Maths;
using Platform.Rendering;

/// <summary>A solid-colour texture, inspector-style names and byte sizes as text.</summary>
public static class Utils
{
    public static readonly string[] fileSizeSuffixes = { "B", "KB", "MB", "GB", "TB" };

    /// <summary>A new applied texture of one colour; the caller owns it.</summary>
    public static Texture GetSolidTexture(ColorF colour, int width = 1, int height = 1)
    {
        var texture = new Texture(width, height, "SolidTexture");
        texture.Fill(colour);
        texture.Apply();
        return texture;
    }

    /// <summary>"_maxHealth" to "Max Health", "myURLValue" to "My URL Value"; inner underscores stay.</summary>
    public static string FormatLikeInspectorVariable(string fieldName)
    {
        string s = fieldName.TrimStart('_');
        int n = s.Length;
        if (n == 0)
        {
            return string.Empty;
        }

        var words = new List<string>();
        int wordStart = 0;
        for (int i = 1; i < n; i++)
        {
            char a = s[i - 1];
            char b = s[i];
            char c = i + 1 < n ? s[i + 1] : ' ';
            bool nearUnderscore = a == '_' || b == '_' || c == '_';
            if (!nearUnderscore && char.IsUpper(b) && ((i + 1 < n && char.IsLower(c)) || char.IsLower(a)))
            {
                words.Add(s[wordStart..i]);
                wordStart = i;
            }
        }

        words.Add(s[wordStart..]);
        var text = new StringBuilder();
        foreach (string word in words)
        {
            if (text.Length > 0)
            {
                text.Append(' ');
            }

            text.Append(char.ToUpperInvariant(word[0])).Append(word, 1, word.Length - 1);
        }

        return text.ToString();
    }

    /// <summary>
    /// "1.5 KB": divided by 1024 while a larger suffix remains, in the invariant culture. The magnitude is taken in
    /// single precision first, so even the most negative count has one.
    /// </summary>
    public static string MemSizeToString(long bytes, string numberFormat = "0.0", int minSuffixLength = 0)
    {
        int sign = bytes < 0 ? -1 : 1;
        double magnitude = MathF.Abs(bytes);
        int k = 0;
        while (magnitude >= 1024 && k < 4)
        {
            magnitude /= 1024;
            k++;
        }

        string suffix = fileSizeSuffixes[k];
        if (minSuffixLength >= 1)
        {
            suffix = suffix.PadRight(minSuffixLength);
        }

        return (sign * magnitude).ToString(numberFormat, CultureInfo.InvariantCulture) + " " + suffix;
    }
}
