/*
 * Scans text once from left to right and emits one item per code point or inline sprite, stamped
 * with the colour and link in force at that point. Parse owns that running state and lends it by
 * reference to TryTag, which either consumes a whole tag or refuses it. Link numbers in the items
 * index the list of ids filled alongside.
 */
using System.Globalization;
using Platform.Maths;

namespace Platform.Text;

/// <summary>One thing to lay out: a code point or an inline sprite, with its span's colour and link.</summary>
public readonly record struct TextItem(int CodePoint, int SpriteIndex, bool SpriteTint, bool HasColor, ColorF Color, int Link)
{
    /// <summary>
    /// Characters must carry a negative index: a default item has index 0 and counts as a sprite.
    /// </summary>
    public bool IsSprite => SpriteIndex >= 0;
}

/// <summary>
/// Turns a text into layout items. Rich text knows colour spans (nested), links and inline sprites; any other or
/// malformed tag stays in the text literally. A null text is the empty text.
/// </summary>
public static class RichText
{
    public static void Parse(string? text, bool rich, List<TextItem> items, List<string> linkIds)
    {
        items.Clear();
        linkIds.Clear();
        text ??= "";
        // A stack of open colours with the innermost at colorDepth - 1; at 16 deep, a further
        // colour tag is refused.
        Span<ColorF> colors = stackalloc ColorF[16];
        int colorDepth = 0;
        int link = -1;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (rich && c == '<')
            {
                // Tries only the nearest '>'. On refusal i stays at '<', so "<b>" comes out as
                // three ordinary items.
                int close = text.IndexOf('>', i + 1);
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), colors, ref colorDepth, ref link, items, linkIds))
                {
                    i = close;
                    continue;
                }
            }

            int codePoint = c;
            // A surrogate pair becomes one item, so D83D DE00 gives 1F600; a lone surrogate passes
            // through as its own value.
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                codePoint = char.ConvertToUtf32(c, text[i + 1]);
                i++;
            }

            items.Add(new TextItem(codePoint, -1, false, colorDepth > 0, colorDepth > 0 ? colors[colorDepth - 1] : default, link));
        }
    }

    /// <summary>
    /// Each refusal returns before the colours, link or lists are touched, so the caller can emit
    /// the tag as plain text.
    /// </summary>
    private static bool TryTag(ReadOnlySpan<char> tag, Span<ColorF> colors, ref int colorDepth, ref int link, List<TextItem> items, List<string> linkIds)
    {
        if (tag.StartsWith("color=", StringComparison.Ordinal))
        {
            string value = tag[6..].ToString();
            if (!value.StartsWith('#') || !ColorF.TryParseHexRgba(value, out ColorF color) || colorDepth >= colors.Length)
            {
                return false;
            }

            colors[colorDepth++] = color;
            return true;
        }

        if (tag.SequenceEqual("/color"))
        {
            if (colorDepth == 0)
            {
                return false;
            }

            colorDepth--;
            return true;
        }

        if (tag.StartsWith("link=", StringComparison.Ordinal))
        {
            ReadOnlySpan<char> id = tag[5..];
            // Strips one pair of enclosing quotes, so "shop" and shop give the same id; any quote
            // left over refuses the tag.
            if (id.Length >= 2 && id[0] == '"' && id[^1] == '"')
            {
                id = id[1..^1];
            }

            if (id.Length == 0 || id.Contains('"'))
            {
                return false;
            }

            // A repeated id gets a new index. Links do not nest: a second opening replaces the
            // first, and one closing tag ends both.
            link = linkIds.Count;
            linkIds.Add(id.ToString());
            return true;
        }

        if (tag.SequenceEqual("/link"))
        {
            if (link < 0)
            {
                return false;
            }

            link = -1;
            return true;
        }

        if (tag.StartsWith("sprite ", StringComparison.Ordinal) && TrySprite(tag[7..], out int index, out bool tint))
        {
            items.Add(new TextItem(' ', index, tint, colorDepth > 0, colorDepth > 0 ? colors[colorDepth - 1] : default, link));
            return true;
        }

        return false;
    }

    private static bool TrySprite(ReadOnlySpan<char> attributes, out int index, out bool tint)
    {
        index = -1;
        tint = false;
        foreach (Range range in attributes.Split(' '))
        {
            ReadOnlySpan<char> attribute = attributes[range];
            if (attribute.IsEmpty)
            {
                continue;
            }

            // Attributes come in any order and the last duplicate wins; NumberStyles.None refuses
            // signs and spaces, so "index=-1" fails.
            if (attribute.StartsWith("index=", StringComparison.Ordinal) &&
                int.TryParse(attribute[6..], NumberStyles.None, CultureInfo.InvariantCulture, out int parsed))
            {
                index = parsed;
            }
            else if (attribute.StartsWith("tint=", StringComparison.Ordinal) && attribute[5..] is "0" or "1")
            {
                tint = attribute[5] == '1';
            }
            else
            {
                return false;
            }
        }

        // Still -1 when no index was given, so a tint alone is refused.
        return index >= 0;
    }
}
