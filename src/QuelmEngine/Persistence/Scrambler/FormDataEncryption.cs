using System.Text;
using Platform.Diagnostics;

namespace QuelmEngine;

/// <summary>
/// Scrambles the marked form fields of a download request, key then value, entry after entry, and then hands the
/// request back: at once while every text is short, from the frame-sliced scrambler's callbacks over later frames
/// when one is longer. A text the scrambler refuses (and a null one) is reported and kept as it was, and a busy
/// scrambler leaves its text unscrambled, so the request is always handed back. The static forms scramble a field
/// list at once, in place or packed into one field of escaped pairs ("key=value&amp;" each), and undo either.
/// </summary>
public sealed class FormDataEncryption
{
    private static readonly SimpleDataSerializer _queryStringParser = new('&', '=', string.Empty);

    private readonly DownloadRequest request;
    private readonly Action<DownloadRequest> _onComplete;
    private int _changeIndex;

    public FormDataEncryption(DownloadRequest request, Action<DownloadRequest> onComplete)
    {
        this.request = request ?? throw new ArgumentNullException(nameof(request));
        _onComplete = onComplete ?? throw new ArgumentNullException(nameof(onComplete));
        _changeIndex = NextMarked(-1);
        if (_changeIndex < 0)
        {
            _onComplete(request);
            return;
        }

        ScrambleKey();
    }

    /// <summary>Takes the scrambled value of the current entry and moves to the next marked entry, or hands the request back.</summary>
    public void modifyKey(string? modifiedValue)
    {
        FormDataEntry entry = request.formData[_changeIndex];
        if (Accepts(modifiedValue))
        {
            entry.value = modifiedValue;
        }

        _changeIndex = NextMarked(_changeIndex);
        if (_changeIndex < 0)
        {
            _onComplete(request);
            return;
        }

        ScrambleKey();
    }

    /// <summary>Takes the scrambled key of the current entry and scrambles its value.</summary>
    public void modifyValue(string? modifiedKey)
    {
        FormDataEntry entry = request.formData[_changeIndex];
        if (Accepts(modifiedKey))
        {
            entry.key = modifiedKey!;
        }

        Scramble(entry.value, modifyKey);
    }

    /// <summary>
    /// Scrambles the marked entries at once: each key and value in place, or, with a single entry key, every marked
    /// entry packed into one new marked entry at the end. A text the scrambler refuses leaves what it belongs to as it was.
    /// </summary>
    public static void EncryptImmediate(List<FormDataEntry> formData, string? encryptionKeyOverride, string? singleEncryptedEntryKey)
    {
        ArgumentNullException.ThrowIfNull(formData);
        if (string.IsNullOrEmpty(singleEncryptedEntryKey))
        {
            foreach (FormDataEntry entry in formData)
            {
                if (entry.doEncrypt)
                {
                    entry.key = BasicEncryption.EncryptImmediateFast(entry.key, encryptionKeyOverride) ?? entry.key;
                    entry.value = entry.value is null ? null : BasicEncryption.EncryptImmediateFast(entry.value, encryptionKeyOverride) ?? entry.value;
                }
            }

            return;
        }

        var packed = new StringBuilder();
        foreach (FormDataEntry entry in formData)
        {
            if (entry.doEncrypt)
            {
                packed.Append(Uri.EscapeDataString(entry.key)).Append('=').Append(Uri.EscapeDataString(entry.value ?? string.Empty)).Append('&');
            }
        }

        if (packed.Length == 0 || BasicEncryption.EncryptImmediateFast(packed.ToString(), encryptionKeyOverride) is not { } scrambled)
        {
            return;
        }

        formData.RemoveAll(static entry => entry.doEncrypt);
        formData.Add(new FormDataEntry(singleEncryptedEntryKey, scrambled, true));
    }

    /// <summary>
    /// Undoes <see cref="EncryptImmediate"/>; a text that is no scramble raises <see cref="FormatException"/> and
    /// leaves the list as it was.
    /// </summary>
    public static void DecryptImmediate(List<FormDataEntry> formData, string? encryptionKeyOverride, string? singleEncryptedEntryKey)
    {
        ArgumentNullException.ThrowIfNull(formData);
        if (string.IsNullOrEmpty(singleEncryptedEntryKey))
        {
            foreach (FormDataEntry entry in formData)
            {
                if (entry.doEncrypt)
                {
                    entry.key = BasicEncryption.DecryptImmediateFast(entry.key, encryptionKeyOverride);
                    entry.value = entry.value is null ? null : BasicEncryption.DecryptImmediateFast(entry.value, encryptionKeyOverride);
                }
            }

            return;
        }

        int index = formData.FindIndex(entry => string.Equals(entry.key, singleEncryptedEntryKey, StringComparison.Ordinal));
        if (index < 0)
        {
            return;
        }

        string pairs = BasicEncryption.DecryptImmediateFast(formData[index].value ?? string.Empty, encryptionKeyOverride);
        formData.RemoveAt(index);
        int count = 0;
        _queryStringParser.DeserializePairs(pairs, pieces => count = pieces, (i, key, value) =>
        {
            // The packed text ends with "&", which leaves one empty piece behind it.
            if (i == count - 1 && key.Length == 0 && value is null)
            {
                return;
            }

            formData.Add(new FormDataEntry(Uri.UnescapeDataString(key), Uri.UnescapeDataString(value ?? string.Empty), true));
        });
    }

    private static bool Accepts(string? scrambled)
    {
        if (scrambled is null)
        {
            Log.Error("Uh oh. Encryption failed!");
            return false;
        }

        return true;
    }

    private static void Scramble(string? text, BasicEncryption.ReturnFunction then)
    {
        if (text is not null && text.Length > BasicEncryption.CHARACTER_THRESHOLD)
        {
            BasicEncryption.Instance.encrypt(text, then);
            return;
        }

        then(text is null ? null : BasicEncryption.Instance.encryptImmediate(text));
    }

    private void ScrambleKey() => Scramble(request.formData[_changeIndex].key, modifyValue);

    private int NextMarked(int after)
    {
        List<FormDataEntry> formData = request.formData;
        for (int i = after + 1; i < formData.Count; i++)
        {
            if (formData[i].doEncrypt)
            {
                return i;
            }
        }

        return -1;
    }
}
