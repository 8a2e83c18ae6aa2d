/*
 * Pins the scramble made by BasicEncryption and the ways to run it: static fast methods, an
 * instance method that finishes in one call, and frame-sliced routines that report through a
 * callback. Scrambling codes each character as four hex digits, mixes in noise, reverses the
 * result and substitutes letters of a 16-letter alphabet. The forms must read each other's output,
 * so the shared texts are scrambled by each form and unscrambled by two. The routines run on one
 * kept instance whose _isBusy flag has to be false again after success, refusal or failure.
 */
using System.Text.RegularExpressions;
using Platform.Diagnostics;

namespace QuelmEngine.Tests.Persistence;

public class BasicEncryptionTests
{
    private const string OtherKey = "abcdefghijklmnop";
    private const string TooHigh = "[BasicEncryption] Text can not be scrambled: coded value above 0xFFFF";

    /// <summary>
    /// Lengths 200 and 201 sit on either side of the routine's 200-item frame limit. The last code
    /// point before the mixed text is a surrogate pair, so it counts as two characters and codes to
    /// eight digits.
    /// </summary>
    public static readonly TheoryData<string, string> Texts = Forms(
        "", "a", "abc", Text(200), Text(201), Text(10_000), "é", "中", "\uD83D\uDE00", "mixed é 中 \uD83D\uDE00 & = #");

    /// <summary>
    /// Cycles through the 90 characters from '!' to 'z', so long texts also hold '&amp;', '=' and
    /// '#'.
    /// </summary>
    private static string Text(int length) => string.Concat(Enumerable.Range(0, length).Select(i => (char)('!' + i % 90)));

    private static TheoryData<string, string> Forms(params string[] texts)
    {
        var data = new TheoryData<string, string>();
        foreach (string form in new[] { "fast", "built", "routine" })
        {
            foreach (string text in texts)
            {
                data.Add(form, text);
            }
        }

        return data;
    }

    /// <summary>
    /// Only the routine uses world, which steps frames and returns what the callback delivered as
    /// Result; the other two return directly. A null alphabet selects keyDefault.
    /// </summary>
    private static string? Scramble(ScramblerWorld world, string form, string text) => form switch
    {
        "fast" => BasicEncryption.EncryptImmediateFast(text, null),
        "built" => BasicEncryption.Instance.encryptImmediate(text),
        _ => world.Run((scrambler, done) => scrambler.encrypt(text, done)).Result,
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Every_scramble_form_unscrambles_to_its_text_with_both_unscramble_forms(string form, string text)
    {
        using var world = new ScramblerWorld();
        string scrambled = Scramble(world, form, text)!;

        // Four letters per character plus one noise letter for every three digits, rounded down:
        // "abc" gives 12 + 4 = 16 and "a" gives 4 + 1 = 5.
        Assert.Equal(4 * text.Length + 4 * text.Length / 3, scrambled.Length);
        Assert.All(scrambled, letter => Assert.Contains(letter, BasicEncryption.keyDefault));
        Assert.Equal(text, BasicEncryption.DecryptImmediateFast(scrambled, null));
        Assert.Equal(text, world.Run((scrambler, done) => scrambler.decrypt(scrambled, done)).Result);
        Assert.Empty(world.Log.Entries);
    }

    /// <summary>
    /// Coding starts from the last character and adds its position and 42. For "a" that is 97 + 0 +
    /// 42 = 139, or 008B. With noise put before the third digit and the order reversed it reads B,
    /// 8, noise, 0, 0, which the alphabet writes as h, b, any letter, q, q. The dots in the
    /// patterns are the noise letters.
    /// </summary>
    [Theory]
    [InlineData("a", "^hb.qq$")]
    [InlineData("ab", "^cbq.qcb.qq$")]
    public void The_alphabet_and_addend_are_fixed_so_every_build_reads_the_others_scrambles(string text, string pattern)
    {
        // 'b' at position 0 and 'a' at position 1 both code to 0x008C: 98 + 0 + 42 and 97 + 1 + 42.
        for (int i = 0; i < 20; i++)
        {
            Assert.Matches(pattern, BasicEncryption.EncryptImmediateFast(text, null));
        }

        Assert.Equal("008C", BasicEncryption.GetEncryptedHexString("ab", 1));
        Assert.Equal("a", BasicEncryption.GetDecryptedHexString("008C", 4));
        // Both digit groups are equal, so only the offset tells the characters apart: offset 0 of
        // 8 stands for position 1 and gives 'a', offset 4 for position 0 and gives 'b'.
        Assert.Equal(('a', 'b'), (BasicEncryption.GetDecryptedHexString2("008C008C".ToCharArray(), 8, 0), BasicEncryption.GetDecryptedHexString2("008C008C".ToCharArray(), 8, 4)));
    }

    [Fact]
    public void The_third_letter_of_a_one_character_scramble_is_noise()
    {
        string scrambled = BasicEncryption.EncryptImmediateFast("a", null)!;
        var thirds = new HashSet<char>();
        for (int i = 0; i < 200; i++)
        {
            thirds.Add(BasicEncryption.EncryptImmediateFast("a", null)![2]);
        }

        Assert.True(thirds.Count > 1);
        // Any letter of the alphabet in the noise place must still give "a", since that place
        // carries nothing of the text.
        foreach (char noise in BasicEncryption.keyDefault)
        {
            Assert.Equal("a", BasicEncryption.DecryptImmediateFast(scrambled.Remove(2, 1).Insert(2, noise.ToString()), null));
        }
    }

    [Fact]
    public void Two_scrambles_of_one_text_differ_and_both_unscramble()
    {
        string text = Text(200);
        string first = BasicEncryption.EncryptImmediateFast(text, null)!;
        string second = BasicEncryption.EncryptImmediateFast(text, null)!;

        // The 800 digits of this text carry 266 noise letters, so two equal results are not a
        // practical risk.
        Assert.NotEqual(first, second);
        Assert.Equal((text, text), (BasicEncryption.DecryptImmediateFast(first, null), BasicEncryption.DecryptImmediateFast(second, null)));
    }

    [Fact]
    public void An_override_alphabet_is_used_throughout_and_another_alphabet_does_not_unscramble_it()
    {
        string text = Text(1_000);
        string scrambled = BasicEncryption.EncryptImmediateFast(text, OtherKey)!;

        Assert.All(scrambled, letter => Assert.Contains(letter, OtherKey));
        Assert.Equal(text, BasicEncryption.DecryptImmediateFast(scrambled, OtherKey));
        // The wrong alphabet may raise on a letter it lacks or decode to some other text. Both
        // count as not unscrambled: in the first case misread stays null.
        string? misread = null;
        try
        {
            misread = BasicEncryption.DecryptImmediateFast(scrambled, null);
        }
        catch (FormatException)
        {
        }

        Assert.NotEqual(text, misread);
    }

    /// <summary>
    /// The refused keys cover 15 and 17 letters, a repeated letter, an upper-case letter and a
    /// digit. '{' comes right after 'z' in code order, so it checks the upper end of the letter
    /// range.
    /// </summary>
    [Theory]
    [InlineData(BasicEncryption.keyDefault, true)]
    [InlineData(OtherKey, true)]
    [InlineData("zyxwvutsrqponmlk", true)]
    [InlineData("abcdefghijklmno", false)]
    [InlineData("abcdefghijklmnopq", false)]
    [InlineData("abcdefghijklmnoa", false)]
    [InlineData("abcdefghijklmnoP", false)]
    [InlineData("abcdefghijklmno1", false)]
    [InlineData("abcdefghijklmno{", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void A_key_is_valid_only_as_16_different_lower_case_letters(string? key, bool expected)
    {
        Assert.Equal(expected, BasicEncryption.IsEncryptionKeyValid(key));
    }

    /// <summary>
    /// 0xFFD5 is 65,493, and adding 42 gives exactly 65,535, the last value four digits can hold.
    /// With "x" behind it, it moves to position 1 and reaches 65,536. 0xFFFD gives 65,575 on its
    /// own.
    /// </summary>
    [Theory]
    [InlineData("\uFFFD", false)]
    [InlineData("\uFFD5", true)]
    [InlineData("\uFFD5x", false)]
    public void A_text_whose_coded_values_pass_four_digits_is_refused_by_every_scramble_form(string text, bool fits)
    {
        using var world = new ScramblerWorld();
        foreach (string form in new[] { "fast", "built", "routine" })
        {
            world.Log.Clear();
            string? scrambled = Scramble(world, form, text);

            if (fits)
            {
                Assert.Equal(text, BasicEncryption.DecryptImmediateFast(scrambled!, null));
                Assert.Empty(world.Log.Entries);
            }
            else
            {
                Assert.Null(scrambled);
                Assert.Equal(new[] { TooHigh }, world.Log.TextsAt(LogLevel.Error));
            }
        }

        Assert.False(BasicEncryption.Instance._isBusy);
    }

    /// <summary>
    /// One character takes five letters, so "ab" is too short, while the other two have a fitting
    /// length but hold characters outside the alphabet. The space sits at index 1 because index 2
    /// is noise.
    /// </summary>
    [Theory]
    [InlineData("ab")]
    [InlineData("!!!!!")]
    [InlineData("q qqq")]
    public void Unscrambling_at_once_raises_an_error_for_a_text_that_is_no_scramble(string text)
    {
        Assert.Throws<FormatException>(() => BasicEncryption.DecryptImmediateFast(text, null));
    }

    /// <summary>
    /// Where the fast form throws, the routine logs an error and passes null to the callback. The
    /// second call shows that the busy flag was released.
    /// </summary>
    [Fact]
    public void The_routine_given_a_text_that_is_no_scramble_reports_null_and_the_next_call_is_not_busy()
    {
        using var world = new ScramblerWorld();

        Assert.Null(world.Run((scrambler, done) => scrambler.decrypt("hello", done)).Result);
        Assert.Equal(new[] { "[BasicEncryption] Text is not a scramble" }, world.Log.TextsAt(LogLevel.Error));
        Assert.False(BasicEncryption.Instance._isBusy);
        string scrambled = BasicEncryption.EncryptImmediateFast("abc", null)!;
        Assert.Equal("abc", world.Run((scrambler, done) => scrambler.decrypt(scrambled, done)).Result);
    }

    /// <summary>
    /// The exception raised by null input is logged and the callback still runs with null, so a
    /// waiting caller is not left without an answer.
    /// </summary>
    [Fact]
    public void A_failure_inside_a_routine_reports_null_with_the_exception_and_leaves_the_scrambler_free()
    {
        using var world = new ScramblerWorld();

        Assert.Null(world.Run((scrambler, done) => scrambler.encrypt(null!, done)).Result);
        Assert.Null(world.Run((scrambler, done) => scrambler.decrypt(null!, done)).Result);
        Assert.Equal(new[] { "ArgumentNullException", "ArgumentNullException" }, world.Log.TextsAt(LogLevel.Exception).Select(text => text.Split(':')[0]));
        Assert.False(BasicEncryption.Instance._isBusy);
    }

    [Fact]
    public void A_routine_bounds_each_frame_to_200_items_of_one_phase()
    {
        using var world = new ScramblerWorld();

        // 201 characters wait after items 0 and 200 of the coding, 0 to 800 of the 804 digits given noise, and 0 to
        // 1,000 of the 1,072 letters reversed and then substituted.
        Assert.Equal(2 + 5 + 6 + 6, world.Run((scrambler, done) => scrambler.encrypt(Text(201), done)).Frames);
        // With no characters no phase has an item 0 to wait after, so the callback comes before a
        // frame passes.
        Assert.Equal(0, world.Run((scrambler, done) => scrambler.encrypt("", done)).Frames);
    }

    /// <summary>
    /// A refused call hands back its own input and not null, so the callback alone does not show
    /// the refusal; the log does.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_second_call_while_a_routine_runs_gets_its_input_back_at_once_and_the_running_one_is_not_disturbed(bool encryptRuns)
    {
        using var world = new ScramblerWorld();
        string text = Text(500);
        string scrambled = BasicEncryption.EncryptImmediateFast(text, null)!;
        string? refused = null;

        // Both calls are made one after the other with no frame stepped between them, so the first
        // still holds the scrambler when the second arrives.
        var (result, _) = world.Run((scrambler, done) =>
        {
            if (encryptRuns)
            {
                scrambler.encrypt(text, done);
                scrambler.decrypt(scrambled, back => refused = back);
            }
            else
            {
                scrambler.decrypt(scrambled, done);
                scrambler.encrypt(text, back => refused = back);
            }
        });

        Assert.Equal(encryptRuns ? scrambled : text, refused);
        Assert.Equal(text, encryptRuns ? BasicEncryption.DecryptImmediateFast(result!, null) : result);
        Assert.Equal(new[] { encryptRuns ? "[BasicEncryption] Can not decrypt because busy!" : "[BasicEncryption] Can not encrypt because busy!" }, world.Log.TextsAt(LogLevel.Error));
        Assert.False(BasicEncryption.Instance._isBusy);
    }

    [Fact]
    public void The_kept_instance_lives_on_one_object_that_survives_scene_loads()
    {
        using var world = new ScramblerWorld();
        BasicEncryption first = BasicEncryption.Instance;

        Assert.Same(first, BasicEncryption.Instance);
        Assert.Equal("BasicEncryption", first.Owner.Name);
        Assert.True(first.Owner.Scene!.IsKeptAcrossLoads);
    }
}
