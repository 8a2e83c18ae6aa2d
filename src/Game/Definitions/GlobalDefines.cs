using System.Globalization;
using Platform.Maths;

namespace Game;

/// <summary>
/// The vocabulary the whole game shares: object tags, the wallet's save keys, level-grid and timing constants, and the
/// money formatter. Game code names these constants and never repeats their literals. Every text is written in the
/// invariant culture, so amounts read the same on every machine.
/// </summary>
public static class GlobalDefines
{
    public enum ELevelChunkType
    {
        BLANK = 0,
        BASE = 1,
        STORAGE = 2,
        MOTHER_NODE = 3,
    }

    /// <summary>Edge length of one level chunk in world units.</summary>
    public const int CHUNK_SIZE = 6;

    /// <summary>Declared overhang of a chunk's boundary collider; the chunks size their colliders without it.</summary>
    public const float CHUNK_COLLIDER_OVERHANG = 1.5f;

    public const float THROW_POWER = 1.0f;

    public const float HIDE_BUBBLE_DELAY = 2.0f;

    public const float UNLOCK_CAM_WAIT_TIME = 1.0f;

    public const string TAG_PLAYER = "Player";
    public const string TAG_SUCKABLE = "Suckable";
    public const string TAG_MOPABLE = "Mopable";
    public const string TAG_BAG = "RubbishBag";
    public const string TAG_BIN = "Bin";

    /// <summary>Renderers the level's tint pass recolours; the others it only punches.</summary>
    public const string TAG_COLOR_CHANGEABLE = "ColorChangeable";

    /// <summary>The animator's stable id of its "MoveSpeed" parameter; nothing reads it.</summary>
    public static readonly int ANIM_MOVESPEED_STRINGTOHASH = Platform.Animation.ParameterHash.Of("MoveSpeed");

    public const string SAVE_KEY_CURR_MONEY = "skcm";
    public const string SAVE_KEY_CURR_GEMS = "skcg";
    public const string SAVE_KEY_LEVEL = "sklv";
    public const string SAVE_KEY_XP = "skxp";

    /// <summary>Thresholds of the short money format. Nothing fills it, so every amount shown is whole.</summary>
    public static readonly List<double> _moneyThresholdValues = new();

    /// <summary>"M", "B", "T", "Q", then "AA" to "DZ" with no second letter W: 104 suffixes.</summary>
    public static readonly string[] MONEY_SUFFIX = BuildMoneySuffixes();

    /// <summary>
    /// Money as text. From a million up, the first threshold above the value (from the third on) picks the divisor (the
    /// threshold before it) and the suffix; otherwise the value is written whole, with two decimals under a thousand
    /// when asked. Only the suffix takes the colour.
    /// </summary>
    public static string DoubleToFormattedString(
        double value, ColorF? valueColour = null, bool useShortFormat = false, bool useDecimalUnderThousand = false, int decimalPlaces = 2)
    {
        if (value >= 1_000_000d)
        {
            for (int i = 2; i < _moneyThresholdValues.Count; i++)
            {
                if (_moneyThresholdValues[i] > value)
                {
                    double shown = value / _moneyThresholdValues[i - 1];
                    string format = useShortFormat ? "N0" : "N" + decimalPlaces.ToString(CultureInfo.InvariantCulture);
                    return shown.ToString(format, CultureInfo.InvariantCulture) + ColouredSuffix(MONEY_SUFFIX[i - 2], valueColour);
                }
            }
        }

        string wholeFormat = useDecimalUnderThousand && value < 1_000d ? "N2" : "N0";
        return value.ToString(wholeFormat, CultureInfo.InvariantCulture);
    }

    private static string ColouredSuffix(string suffix, ColorF? colour) =>
        colour is { } c ? string.Format(CultureInfo.InvariantCulture, "<#{0}>{1}</color>", c.ToHexRgba(), suffix) : suffix;

    private static string[] BuildMoneySuffixes()
    {
        var suffixes = new List<string>(104) { "M", "B", "T", "Q" };
        for (char first = 'A'; first <= 'D'; first++)
        {
            for (char second = 'A'; second <= 'Z'; second++)
            {
                if (second != 'W')
                {
                    suffixes.Add(string.Concat(first, second));
                }
            }
        }

        return suffixes.ToArray();
    }
}
