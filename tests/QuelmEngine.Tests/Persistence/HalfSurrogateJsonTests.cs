/*
 * Checks that a JSON text holding half of a surrogate pair makes a reader fail by its own route:
 * null with a logged error, an exception, or false with a problem text. Cases crosses the readers
 * in EntryPoints with the texts in BrokenForms, and the theory looks the reader up by name and
 * runs it on a new world. A last test sends a complete pair through three of the readers, so
 * refusing surrogate escapes altogether would fail as well.
 */
using System.Text;
using System.Text.Json;
using Platform.Diagnostics;
using Platform.Json;
using Platform.Resources;
using Platform.Scenes;

namespace QuelmEngine.Tests.Persistence;

/// <summary>
/// Texts whose one fault is an escape that is half of a UTF-16 pair. The standard reader accepts them token by token
/// and only refuses them when the string is decoded, so every reader must turn that into its own malformed-text path.
/// </summary>
public class HalfSurrogateJsonTests
{
    /// <summary>
    /// Besides lone halves there is a pair in the wrong order, a high half followed by an ordinary
    /// escape, one between plain letters, one in a member name and one behind a good array element.
    /// Two of the texts also break off, one before the closing brace and one inside the string.
    /// </summary>
    private static readonly string[] BrokenForms =
    {
        "{\"a\":\"\\uD800\"}",
        "{\"a\":\"\\uDC00\"}",
        "{\"a\":\"\\uDE00\\uD83D\"}",
        "{\"a\":\"\\uD83D\\u0041\"}",
        "{\"a\":\"x\\uD83Dy\"}",
        "{\"a\":\"\\uD83D\"",
        "{\"a\":\"\\uD83D",
        "{\"\\uD800\":\"a\"}",
        "{\"a\":[\"ok\",\"\\uDBFF\"]}",
    };

    /// <summary>Each reader's own failure for malformed text, asserted on a fresh world with its log captured.</summary>
    private static readonly Dictionary<string, Action<FrameworkWorld, string>> EntryPoints = new()
    {
        ["LoadJson"] = (fixture, text) =>
        {
            Assert.Null(text.LoadJson());
            Assert.Single(fixture.Log.TextsAt(LogLevel.Error), t => t.StartsWith("LoadJson: ", StringComparison.Ordinal));
        },
        ["token reader"] = (_, text) => Assert.ThrowsAny<JsonException>(() =>
        {
            var reader = new JsonTokenReader(text);
            // The loop has to run on, because the bad string need not come first: in the array
            // form "ok" is read before it.
            while (reader.Read())
            {
            }
        }),
        ["tree reader"] = (_, text) => Assert.ThrowsAny<JsonException>(() => JsonMapperLite.ToObject(new JsonTokenReader(text))),
        ["header file"] = (_, text) =>
        {
            var members = new List<KeyValuePair<string, string>>();
            Assert.False(HeaderInfoFile.TryRead(text, members, out string? problem));
            Assert.False(string.IsNullOrEmpty(problem));
            // A refused text must leave the caller's list empty, without members read before the
            // fault.
            Assert.Empty(members);
        },
        ["scene package"] = (fixture, text) =>
        {
            var refused = Assert.Throws<ScenePackageException>(() => fixture.World.Scenes.OpenPackage(Encoding.UTF8.GetBytes(text)));
            Assert.Contains("not a JSON document", Assert.Single(refused.Problems), StringComparison.Ordinal);
        },
        ["settings asset"] = (fixture, text) =>
        {
            Assert.Null(fixture.World.Resources.RegisterJson<NamedSetting>("Settings/Broken", text));
            Assert.Single(fixture.Log.TextsAt(LogLevel.Error));
        },
    };

    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        foreach (string entryPoint in EntryPoints.Keys)
        {
            // Six readers times nine texts give 54 cases; the reader's name travels in the data
            // and leads back to its delegate.
            foreach (string form in BrokenForms)
            {
                cases.Add(entryPoint, form);
            }
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_reader_fails_a_half_pair_escape_the_way_it_fails_malformed_text(string entryPoint, string text)
    {
        using var fixture = new FrameworkWorld();
        EntryPoints[entryPoint](fixture, text);
    }

    [Fact]
    public void A_whole_pair_still_reads_as_its_one_character()
    {
        using var fixture = new FrameworkWorld();
        const string text = "{\"a\":\"\\uD83D\\uDE00\"}";

        // D83D and DE00 join as 0x10000 + 0x3D * 0x400 + 0x200 = 0x1F600.
        Assert.Equal("\U0001F600", text.LoadJson()!.TryGetString("a"));
        Assert.Equal("\U0001F600", JsonMapperLite.ToObject(new JsonTokenReader(text))!.TryGetString("a"));
        var members = new List<KeyValuePair<string, string>>();
        Assert.True(HeaderInfoFile.TryRead(text, members, out _));
        Assert.Equal("\U0001F600", members[0].Value);
    }

    public sealed class NamedSetting : DataAsset
    {
        public string a = "";
    }
}
