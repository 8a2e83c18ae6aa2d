using System.Collections;
using System.Globalization;
using System.Text;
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
public sealed class BasicEncryption : Component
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

    /// <summary>Scrambles over frames with the default alphabet; the result, or the input unchanged while busy, goes to the callback.</summary>
    public void encrypt(string input, ReturnFunction returnOnEncryptionComplete)
    {
        ArgumentNullException.ThrowIfNull(returnOnEncryptionComplete);
        if (_isBusy)
        {
            Log.Error(LOG_TAG + "Can not encrypt because busy!");
            returnOnEncryptionComplete(input);
            return;
        }

        _isBusy = true;
        this.returnOnEncryptionComplete = result =>
        {
            _isBusy = false;
            returnOnEncryptionComplete(result);
        };
        StartRoutine(Encrypt(input));
    }

    /// <summary>Unscrambles over frames with the default alphabet; null goes to the callback for a text that is no scramble.</summary>
    public void decrypt(string input, ReturnFunction returnOnDecryptionComplete)
    {
        ArgumentNullException.ThrowIfNull(returnOnDecryptionComplete);
        if (_isBusy)
        {
            Log.Error(LOG_TAG + "Can not decrypt because busy!");
            returnOnDecryptionComplete(input);
            return;
        }

        _isBusy = true;
        this.returnOnDecryptionComplete = result =>
        {
            _isBusy = false;
            returnOnDecryptionComplete(result);
        };
        StartRoutine(Decrypt(input));
    }

    public static IEnumerator Encrypt(string input) => Reporting(outcome => ScrambleSteps(input, outcome), static text => Instance.encrpytionComplete(text));

    public static IEnumerator Decrypt(string input) => Reporting(outcome => UnscrambleSteps(input, outcome), static text => Instance.decrpytionComplete(text));

    public void encrpytionComplete(string? returnString) => returnOnEncryptionComplete?.Invoke(returnString);

    public void decrpytionComplete(string? returnString) => returnOnDecryptionComplete?.Invoke(returnString);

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

    private static IEnumerable<Wait> ScrambleSteps(string input, Outcome outcome)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (!FitsFourDigits(input))
        {
            yield break;
        }

        var coded = new StringBuilder(4 * input.Length);
        for (int i = 0; i < input.Length; i++)
        {
            coded.Append(GetEncryptedHexString(input, i));
            if (i % CHARACTER_THRESHOLD == 0)
            {
                yield return Wait.NextFrame;
            }
        }

        var noisy = new StringBuilder(coded.Length + coded.Length / 3);
        for (int p = 0; p < coded.Length; p++)
        {
            if (p % 3 == 2)
            {
                noisy.Append(Random.Shared.Next(16).ToString("X", CultureInfo.InvariantCulture));
            }

            noisy.Append(coded[p]);
            if (p % CHARACTER_THRESHOLD == 0)
            {
                yield return Wait.NextFrame;
            }
        }

        var reversed = new StringBuilder(noisy.Length);
        for (int p = 0; p < noisy.Length; p++)
        {
            reversed.Append(noisy[noisy.Length - 1 - p]);
            if (p % CHARACTER_THRESHOLD == 0)
            {
                yield return Wait.NextFrame;
            }
        }

        var letters = new StringBuilder(reversed.Length);
        for (int p = 0; p < reversed.Length; p++)
        {
            letters.Append(keyDefault[bases.IndexOf(reversed[p])]);
            if (p % CHARACTER_THRESHOLD == 0)
            {
                yield return Wait.NextFrame;
            }
        }

        outcome.Text = letters.ToString();
    }

    private static IEnumerable<Wait> UnscrambleSteps(string input, Outcome outcome)
    {
        ArgumentNullException.ThrowIfNull(input);
        var digits = new StringBuilder(input.Length);
        for (int p = 0; p < input.Length; p++)
        {
            int digit = keyDefault.IndexOf(input[p]);
            if (digit >= 0)
            {
                digits.Append(bases[digit]);
            }

            if (p % CHARACTER_THRESHOLD == 0)
            {
                yield return Wait.NextFrame;
            }
        }

        var reversed = new StringBuilder(digits.Length);
        for (int p = 0; p < digits.Length; p++)
        {
            reversed.Append(digits[digits.Length - 1 - p]);
            if (p % CHARACTER_THRESHOLD == 0)
            {
                yield return Wait.NextFrame;
            }
        }

        var plain = new StringBuilder(reversed.Length);
        for (int p = 0; p < reversed.Length; p++)
        {
            if (p % 4 != 2)
            {
                plain.Append(reversed[p]);
            }

            if (p % CHARACTER_THRESHOLD == 0)
            {
                yield return Wait.NextFrame;
            }
        }

        if (plain.Length % 4 != 0)
        {
            Log.Error(LOG_TAG + "Text is not a scramble");
            yield break;
        }

        // Each group gives the character before those already decoded.
        char[] chars = new char[plain.Length / 4];
        for (int p = 0; p < plain.Length; p += 4)
        {
            chars[chars.Length - 1 - p / 4] = GetDecryptedHexString(plain.ToString(p, 4), p)[0];
            if (p % CHARACTER_THRESHOLD == 0)
            {
                yield return Wait.NextFrame;
            }
        }

        outcome.Text = new string(chars);
    }

    // Runs the steps of one routine, then reports their text; any failure on the way reports null, so the caller's
    // wrapper always runs and the instance is never left busy.
    private static IEnumerator Reporting(Func<Outcome, IEnumerable<Wait>> steps, Action<string?> report)
    {
        var outcome = new Outcome();
        IEnumerator<Wait>? step = null;
        while (true)
        {
            bool failed = false;
            bool more = false;
            try
            {
                step ??= steps(outcome).GetEnumerator();
                more = step.MoveNext();
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
                failed = true;
            }

            if (failed)
            {
                report(null);
                yield break;
            }

            if (!more)
            {
                break;
            }

            yield return step!.Current;
        }

        report(outcome.Text);
    }

    private sealed class Outcome
    {
        public string? Text;
    }
}
