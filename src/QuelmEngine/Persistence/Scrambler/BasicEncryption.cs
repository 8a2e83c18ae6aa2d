using System.Globalization;
using Platform;
using Platform.Diagnostics;
using Platform.Routines;

namespace QuelmEngine;

/// <summary>
/// Turns a text into lower-case letters and back. This is a reversible scramble that keeps a text from being read at
/// a glance, not encryption: never use it for secrets, credentials or integrity checks. Each character becomes four
/// hexadecimal digits of its code plus its position plus a fixed addend (the last character first), a random noise
/// digit is mixed in before every third digit, the whole is reversed, and each digit is replaced by a letter of a
/// 16-letter alphabet. A text whose coded values would pass four digits is refused with an error and gives null.
/// Unscrambling at once raises an error on a text that is no scramble; the frame-sliced routines, one at a time in
/// either direction on the kept instance, report null to their callback instead and never leave the instance busy.
/// </summary>
public sealed partial class BasicEncryption : Component
{
    public const string LOG_TAG = "[BasicEncryption] ";

    /// <summary>The default alphabet: the letter at position i stands for the digit at position i of <see cref="bases"/>.</summary>
    public const string keyDefault = "qzmwkrxtbnvhcjyp";

    public const string bases = "0123456789ABCDEF";

    /// <summary>Items of one phase handled per frame by the routines, and the text length past which forms use them.</summary>
    public const int CHARACTER_THRESHOLD = 200;

    // Shared by both directions, like the alphabet; with it every coded value of ordinary texts stays within 16 bits.
    private const int ADDEND = 42;
    private const int MAX_CODED_VALUE = 0xFFFF;

    private static BasicEncryption? instance;

    public ReturnFunction? returnOnEncryptionComplete;
    public ReturnFunction? returnOnDecryptionComplete;
    internal bool _isBusy;

    static BasicEncryption() => FrameworkStatics.OnReset(static () => instance = null);

    public delegate void ReturnFunction(string? result);

    /// <summary>The kept instance, made on an object of its own that survives scene loads when none is alive.</summary>
    public static BasicEncryption Instance
    {
        get
        {
            if (!instance.IsAlive())
            {
                var host = new SceneObject("BasicEncryption");
                host.KeepAcrossLoads();
                instance = host.Attach<BasicEncryption>();
            }

            return instance!;
        }
    }

    /// <summary>Scrambles at once into a buffer of the final size; null, with an error, when a coded value passes four digits.</summary>
    public static string? EncryptImmediateFast(string input, string? keyOverride)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (!FitsFourDigits(input))
        {
            return null;
        }

        int digitCount = 4 * input.Length;
        return string.Create(digitCount + digitCount / 3, (input, keyOverride ?? keyDefault), static (letters, state) =>
        {
            (string text, string key) = state;
            int last = letters.Length - 1;
            int length = text.Length;
            for (int i = 0; i < length; i++)
            {
                int coded = i + text[length - 1 - i] + ADDEND;
                for (int j = 0; j < 4; j++)
                {
                    int digit = 4 * i + j;
                    int noisy = NoisyPosition(digit);
                    if (digit % 3 == 2)
                    {
                        letters[last - noisy + 1] = key[Random.Shared.Next(16)];
                    }

                    letters[last - noisy] = key[(coded >> (12 - 4 * j)) & 0xF];
                }
            }
        });
    }

    /// <summary>Unscrambles at once; a text that is no scramble under the alphabet raises <see cref="FormatException"/>.</summary>
    public static string DecryptImmediateFast(string input, string? keyOverride)
    {
        ArgumentNullException.ThrowIfNull(input);
        int digitCount = input.Length - (input.Length + 1) / 4;
        if (digitCount % 4 != 0)
        {
            throw NotAScramble();
        }

        return string.Create(digitCount / 4, (input, keyOverride ?? keyDefault), static (chars, state) =>
        {
            (string text, string key) = state;
            Span<sbyte> digitOf = stackalloc sbyte[128];
            FillDigitTable(digitOf, key);
            int last = text.Length - 1;
            int count = chars.Length;
            for (int group = 0; group < count; group++)
            {
                int value = 0;
                for (int j = 0; j < 4; j++)
                {
                    char letter = text[last - NoisyPosition(4 * group + j)];
                    int digit = letter < 128 ? digitOf[letter] : key.IndexOf(letter);
                    value = (value << 4) | (digit >= 0 ? digit : throw NotAScramble());
                }

                chars[count - 1 - group] = (char)(value - group - ADDEND);
            }
        });
    }

    /// <summary>Scrambles at once with the default alphabet, building the text phase by phase; null as the fast form.</summary>
    public string? encryptImmediate(string input)
    {
        ArgumentNullException.ThrowIfNull(input);
        var outcome = new Outcome();
        foreach (Wait _ in ScrambleSteps(input, outcome))
        {
        }

        return outcome.Text;
    }

    /// <summary>The four digits of position idx: idx + the code of the character idx places from the end + the addend.</summary>
    public static string GetEncryptedHexString(string input, int idx) =>
        (idx + input[input.Length - 1 - idx] + ADDEND).ToString("X4", CultureInfo.InvariantCulture);

    /// <summary>The character of the four-digit group that starts at digit position idx.</summary>
    public static string GetDecryptedHexString(string input, int idx) => ((char)(ParseGroup(input) - idx / 4 - ADDEND)).ToString();

    /// <summary>The character of the group starting at charCount − idx − 4 of a buffer holding charCount digits.</summary>
    public static char GetDecryptedHexString2(char[] buffer, int charCount, int idx)
    {
        int start = charCount - idx - 4;
        return (char)(ParseGroup(buffer.AsSpan(start, 4)) - start / 4 - ADDEND);
    }

    /// <summary>True for exactly 16 different lower-case letters a to z.</summary>
    public static bool IsEncryptionKeyValid(string? key)
    {
        if (key is null || key.Length != 16)
        {
            return false;
        }

        int seen = 0;
        foreach (char letter in key)
        {
            if (letter < 'a' || letter > 'z' || (seen & (1 << (letter - 'a'))) != 0)
            {
                return false;
            }

            seen |= 1 << (letter - 'a');
        }

        return true;
    }

    // Where digit p of the coded text lands once a noise digit stands before every p with p mod 3 = 2.
    private static int NoisyPosition(int digit) => digit + (digit + 1) / 3;

    private static bool FitsFourDigits(string input)
    {
        int length = input.Length;
        for (int i = 0; i < length; i++)
        {
            if (i + input[length - 1 - i] + ADDEND > MAX_CODED_VALUE)
            {
                Log.Error(LOG_TAG + "Text can not be scrambled: coded value above 0xFFFF");
                return false;
            }
        }

        return true;
    }

    // Letters outside the alphabet are kept as they are, so a stray hexadecimal digit still reads as one.
    private static void FillDigitTable(Span<sbyte> digitOf, string key)
    {
        for (int c = 0; c < digitOf.Length; c++)
        {
            digitOf[c] = (sbyte)(c is >= '0' and <= '9' ? c - '0' : c is >= 'A' and <= 'F' ? c - 'A' + 10 : c is >= 'a' and <= 'f' ? c - 'a' + 10 : -1);
        }

        for (int i = 0; i < key.Length; i++)
        {
            if (key[i] < 128)
            {
                digitOf[key[i]] = (sbyte)i;
            }
        }
    }

    private static int ParseGroup(ReadOnlySpan<char> group) =>
        int.TryParse(group, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int value) ? value : throw NotAScramble();

    private static FormatException NotAScramble() => new("The text is not a scramble made with this alphabet.");
}
