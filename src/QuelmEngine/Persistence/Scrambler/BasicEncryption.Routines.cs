/*
 * Scrambles and unscrambles text in slices spread over frames, one job at a time. encrypt and
 * decrypt set _isBusy, store a wrapper around the caller's callback and start a routine. Reporting
 * drives the steps of that routine, passes their waits on and hands the final text, or null on
 * failure, to the completion method of Instance, which calls the stored wrapper. UnscrambleSteps
 * undoes the phases of ScrambleSteps in reverse order, so a change to one needs the matching
 * change in the other.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Platform.Diagnostics;
using Platform.Routines;

namespace QuelmEngine;

// The frame-sliced scramble and unscramble: each phase handles at most CHARACTER_THRESHOLD items before waiting a frame.
public sealed partial class BasicEncryption
{
    /// <summary>Scrambles over frames with the default alphabet; the result, or the input unchanged while busy, goes to the callback.</summary>
    public void encrypt(string input, ReturnFunction returnOnEncryptionComplete)
    {
        ArgumentNullException.ThrowIfNull(returnOnEncryptionComplete);
        // The flag is shared with decrypt, so a running unscramble refuses this call as well.
        if (_isBusy)
        {
            Log.Error(LOG_TAG + "Can not encrypt because busy!");
            returnOnEncryptionComplete(input);
            return;
        }

        _isBusy = true;
        this.returnOnEncryptionComplete = result =>
        {
            // Cleared before the caller's callback runs, so that the callback can start the next
            // job itself.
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

    /// <summary>
    /// Run directly, this reports to whatever callback Instance stored last, or to none when the
    /// field is null; it neither tests nor sets _isBusy.
    /// </summary>
    public static IEnumerator Encrypt(string input) => Reporting(outcome => ScrambleSteps(input, outcome), static text => Instance.encrpytionComplete(text));

    public static IEnumerator Decrypt(string input) => Reporting(outcome => UnscrambleSteps(input, outcome), static text => Instance.decrpytionComplete(text));

    public void encrpytionComplete(string? returnString) => returnOnEncryptionComplete?.Invoke(returnString);

    public void decrpytionComplete(string? returnString) => returnOnDecryptionComplete?.Invoke(returnString);

    private static IEnumerable<Wait> ScrambleSteps(string input, Outcome outcome)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (!FitsFourDigits(input))
        {
            // Leaves the outcome's text null, so the callback receives null for input that cannot
            // be coded.
            yield break;
        }

        var coded = new StringBuilder(4 * input.Length);
        for (int i = 0; i < input.Length; i++)
        {
            coded.Append(GetEncryptedHexString(input, i));
            // True for index 0 too, so each phase waits right after its first item and then once
            // per threshold.
            if (i % CHARACTER_THRESHOLD == 0)
            {
                yield return Wait.NextFrame;
            }
        }

        var noisy = new StringBuilder(coded.Length + coded.Length / 3);
        for (int p = 0; p < coded.Length; p++)
        {
            // Puts a random digit before every third digit: ABCDEF becomes ABxCDExF, with noise at
            // positions 2 and 6. Three digits become four, which matches the capacity above, and
            // the same input can give different results.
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
            // A digit missing from bases gives index -1, which throws and ends in a null report.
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
            // Characters outside the alphabet are dropped, not rejected, so the positions below
            // count recognised letters alone.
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
            // After the reversal the noise digits sit where the position modulo 4 is 2, so
            // skipping those undoes the insertion.
            if (p % 4 != 2)
            {
                plain.Append(reversed[p]);
            }

            if (p % CHARACTER_THRESHOLD == 0)
            {
                yield return Wait.NextFrame;
            }
        }

        // Each character takes four digits. One character scrambles to 5 letters, and 5 lose one
        // noise digit to leave 4; 6 letters would leave 5 and are refused. Input with no known
        // letter leaves 0 and yields an empty text, not null.
        if (plain.Length % 4 != 0)
        {
            Log.Error(LOG_TAG + "Text is not a scramble");
            yield break;
        }

        // Each group gives the character before those already decoded.
        char[] chars = new char[plain.Length / 4];
        for (int p = 0; p < plain.Length; p += 4)
        {
            // Filled from the end: with 8 digits, the group at 0 gives chars[1] and the group at 4
            // gives chars[0].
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
            // A yield return is not allowed inside a try that has a catch, so these flags carry
            // the result out of it.
            bool failed = false;
            bool more = false;
            try
            {
                step ??= steps(outcome).GetEnumerator();
                // The body of an iterator starts at the first MoveNext, so the null check on the
                // input throws here and becomes a null report instead of reaching the caller of
                // encrypt or decrypt.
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

        // Runs outside the try, so an exception from the caller's callback is not caught here and
        // does not cause a second report.
        report(outcome.Text);
    }

    /// <summary>
    /// Carries the result out of the steps, because an iterator cannot have ref or out parameters.
    /// Text stays null until the last phase has finished.
    /// </summary>
    private sealed class Outcome
    {
        public string? Text;
    }
}
