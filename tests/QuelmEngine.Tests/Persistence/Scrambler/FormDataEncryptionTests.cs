/*
 * Pins the two ways FormDataEncryption scrambles the marked entries of a form. Constructing it
 * with a DownloadRequest changes keys and values in place and hands the same request to the
 * callback, within the constructor call unless a text has to wait for the frame-sliced scrambler.
 * The static EncryptImmediate and DecryptImmediate work on a list, either entry by entry or, given
 * a single key, by packing the marked entries into one field. Unmarked entries pass through both
 * ways untouched.
 */
using Platform.Diagnostics;

namespace QuelmEngine.Tests.Persistence;

public class FormDataEncryptionTests
{
    private static FormDataEntry Entry(string key, string? value, bool marked = true) => new(key, value, marked);

    private static DownloadRequest Request(params FormDataEntry[] entries)
    {
        var request = new DownloadRequest();
        request.formData.AddRange(entries);
        return request;
    }

    /// <summary>
    /// Noise makes scrambles of one text differ, so the tests compare what a scramble decodes to
    /// and not its letters.
    /// </summary>
    private static string Plain(string scrambled) => BasicEncryption.DecryptImmediateFast(scrambled, null);

    /// <summary>
    /// Tuples compare by content, so one assertion can check keys, values, marks and order
    /// together.
    /// </summary>
    private static (string Key, string? Value, bool Marked)[] Fields(List<FormDataEntry> formData) =>
        formData.Select(e => (e.key, e.value, e.doEncrypt)).ToArray();

    /// <summary>
    /// A long value in the first entry and a long key in the third cover both places where a wait
    /// can occur, with an unmarked entry between them. At 200 characters the callback has run
    /// before the first step; at 201 it needs steps.
    /// </summary>
    [Theory]
    [InlineData(200, false)]
    [InlineData(201, true)]
    public void A_text_past_200_characters_goes_through_the_frame_sliced_scrambler_and_the_request_comes_back_later(int length, bool later)
    {
        using var world = new ScramblerWorld();
        string longText = new('v', length);
        DownloadRequest request = Request(Entry("k", longText), Entry("plain", "p", false), Entry(longText, "w"));
        var handedBack = new List<DownloadRequest>();

        _ = new FormDataEncryption(request, handedBack.Add);
        int frames = 0;
        // The cap turns a callback that never comes into a failed assertion below instead of an
        // endless loop.
        while (handedBack.Count == 0 && frames < 1_000)
        {
            world.Step();
            frames++;
        }

        Assert.Equal(later, frames > 0);
        Assert.Equal(new[] { request }, handedBack);
        Assert.Equal(("k", longText), (Plain(request.formData[0].key), Plain(request.formData[0].value!)));
        Assert.Equal(("plain", "p"), (request.formData[1].key, request.formData[1].value));
        Assert.Equal((longText, "w"), (Plain(request.formData[2].key), Plain(request.formData[2].value!)));
        Assert.Empty(world.Log.Entries);
    }

    [Fact]
    public void A_form_without_marked_entries_comes_back_at_once_unchanged()
    {
        using var world = new ScramblerWorld();
        foreach (DownloadRequest request in new[] { Request(), Request(Entry("a", "1", false)) })
        {
            var handedBack = new List<DownloadRequest>();
            _ = new FormDataEncryption(request, handedBack.Add);

            Assert.Equal(new[] { request }, handedBack);
            Assert.All(request.formData, entry => Assert.Equal(("a", "1"), (entry.key, entry.value)));
        }
    }

    /// <summary>
    /// An empty text scrambles to an empty text, as 4 * 0 letters are written. That must not be
    /// taken for the null of a refusal, so no error is logged and the later entries are reached.
    /// </summary>
    [Fact]
    public void Empty_keys_and_values_scramble_to_empty_texts_and_the_step_goes_on()
    {
        using var world = new ScramblerWorld();
        DownloadRequest request = Request(Entry("", "x"), Entry("k", ""), Entry("last", "y"));
        var handedBack = new List<DownloadRequest>();

        _ = new FormDataEncryption(request, handedBack.Add);

        Assert.Equal(new[] { request }, handedBack);
        Assert.Equal(new[] { ("", "x"), ("k", ""), ("last", "y") }, request.formData.Select(e => (Plain(e.key), Plain(e.value!))));
        Assert.Empty(world.Log.Entries);
    }

    /// <summary>
    /// U+FFFD plus 42 passes 0xFFFF, so the scrambler returns null and that text stays plain, while
    /// its partner and the next entry are still scrambled. Each refusal logs two errors, one for
    /// the coded value and one for the failed step.
    /// </summary>
    [Fact]
    public void A_text_the_scrambler_refuses_is_kept_with_an_error_and_the_request_still_comes_back()
    {
        using var world = new ScramblerWorld();
        DownloadRequest request = Request(Entry("k", "\uFFFD"), Entry("\uFFFD", "v"), Entry("next", "n"));
        var handedBack = new List<DownloadRequest>();

        _ = new FormDataEncryption(request, handedBack.Add);

        Assert.Equal(new[] { request }, handedBack);
        Assert.Equal(("k", "\uFFFD"), (Plain(request.formData[0].key), request.formData[0].value));
        Assert.Equal(("\uFFFD", "v"), (request.formData[1].key, Plain(request.formData[1].value!)));
        Assert.Equal(("next", "n"), (Plain(request.formData[2].key), Plain(request.formData[2].value!)));
        Assert.Equal(
            new[]
            {
                "[BasicEncryption] Text can not be scrambled: coded value above 0xFFFF", "Uh oh. Encryption failed!",
                "[BasicEncryption] Text can not be scrambled: coded value above 0xFFFF", "Uh oh. Encryption failed!",
            },
            world.Log.TextsAt(LogLevel.Error));
    }

    [Fact]
    public void A_busy_scrambler_leaves_a_long_text_unscrambled_and_the_request_comes_back_at_once()
    {
        using var world = new ScramblerWorld();
        string longValue = new('v', 201);
        // Starts a routine and leaves it unfinished: the test does not step the world, so the
        // shared instance stays busy.
        BasicEncryption.Instance.decrypt(BasicEncryption.EncryptImmediateFast(new string('x', 400), null)!, _ => { });
        DownloadRequest request = Request(Entry("k", longValue));
        var handedBack = new List<DownloadRequest>();

        _ = new FormDataEncryption(request, handedBack.Add);

        Assert.Equal(new[] { request }, handedBack);
        // The 201-character value needs the busy routine and comes back as it went in. The
        // one-letter key takes the immediate path, which the busy flag does not stop.
        Assert.Equal(("k", longValue), (Plain(request.formData[0].key), request.formData[0].value));
        Assert.Equal(new[] { "[BasicEncryption] Can not encrypt because busy!" }, world.Log.TextsAt(LogLevel.Error));
    }

    [Fact]
    public void Marked_entries_pack_into_one_scrambled_field_at_the_end_and_unpack_in_order()
    {
        var formData = new List<FormDataEntry> { Entry("a", "1"), Entry("b", "2", false), Entry("c", "3") };

        FormDataEncryption.EncryptImmediate(formData, null, "p");

        // The packed value is compared with itself because noise makes it unpredictable; the next
        // assertion checks its content.
        Assert.Equal(new (string, string?, bool)[] { ("b", "2", false), ("p", formData[1].value, true) }, Fields(formData));
        Assert.Equal("a=1&c=3&", Plain(formData[1].value!));

        FormDataEncryption.DecryptImmediate(formData, null, "p");

        // Unpacking removes "p" and appends its entries, marked, at the end. Their own order
        // survives, but "b" now stays in front of "a".
        Assert.Equal(new (string, string?, bool)[] { ("b", "2", false), ("a", "1", true), ("c", "3", true) }, Fields(formData));
    }

    [Fact]
    public void Packed_keys_and_values_are_escaped_so_separators_and_empty_values_survive()
    {
        var formData = new List<FormDataEntry> { Entry("x&y=z", "1=2&3"), Entry("k", ""), Entry("é #", "中") };

        FormDataEncryption.EncryptImmediate(formData, BasicEncryption.keyDefault, "p");

        // Escaping keeps a literal '&' or '=' from ending a key or value early: "1=2&3" becomes
        // 1%3D2%263. Characters outside ASCII are written as their UTF-8 bytes, so "é" is %C3%A9.
        Assert.Equal("x%26y%3Dz=1%3D2%263&k=&%C3%A9%20%23=%E4%B8%AD&", Plain(formData.Single().value!));

        // Null reads what keyDefault wrote, so the two name the same alphabet. The value of "k"
        // must come back empty and not null.
        FormDataEncryption.DecryptImmediate(formData, null, "p");

        Assert.Equal(new (string, string?, bool)[] { ("x&y=z", "1=2&3", true), ("k", "", true), ("é #", "中", true) }, Fields(formData));
    }

    /// <summary>
    /// A null and an empty single key both select the entry-by-entry form. The null value of "c"
    /// stays null in both directions.
    /// </summary>
    [Fact]
    public void Without_a_single_key_each_marked_key_and_value_is_scrambled_in_place_with_the_alphabet_given()
    {
        const string key = "abcdefghijklmnop";
        var formData = new List<FormDataEntry> { Entry("a", "1"), Entry("b", "2", false), Entry("c", null) };

        FormDataEncryption.EncryptImmediate(formData, key, null);

        Assert.Equal(("a", "1"), (BasicEncryption.DecryptImmediateFast(formData[0].key, key), BasicEncryption.DecryptImmediateFast(formData[0].value!, key)));
        Assert.Equal(("b", "2"), (formData[1].key, formData[1].value));
        Assert.Null(formData[2].value);

        FormDataEncryption.DecryptImmediate(formData, key, "");

        Assert.Equal(new (string, string?, bool)[] { ("a", "1", true), ("b", "2", false), ("c", null, true) }, Fields(formData));
    }

    [Fact]
    public void Unpacking_without_its_field_changes_nothing_and_a_corrupt_field_raises_and_is_kept()
    {
        var formData = new List<FormDataEntry> { Entry("q", "qqqq") };
        FormDataEncryption.DecryptImmediate(formData, null, "p");
        Assert.Equal(new (string, string?, bool)[] { ("q", "qqqq", true) }, Fields(formData));

        formData.Add(Entry("p", "not a scramble"));
        // The exception must leave the list as it was: the corrupt field is not removed and
        // nothing is appended.
        Assert.Throws<FormatException>(() => FormDataEncryption.DecryptImmediate(formData, null, "p"));
        Assert.Equal(new (string, string?, bool)[] { ("q", "qqqq", true), ("p", "not a scramble", true) }, Fields(formData));
    }

    /// <summary>
    /// A null value does not stop construction; the error names the key, which is what lets a
    /// reader of the log find the entry.
    /// </summary>
    [Fact]
    public void An_entry_made_with_a_null_value_is_reported_and_still_made()
    {
        using var world = new ScramblerWorld();
        FormDataEntry entry = Entry("name", null, false);

        Assert.Equal(("name", null, false), (entry.key, entry.value, entry.doEncrypt));
        Assert.Equal(new[] { "FormDataEntry created with NULL value. Key [name]" }, world.Log.TextsAt(LogLevel.Error));
    }
}
