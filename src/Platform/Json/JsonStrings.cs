using System.Text.Json;

namespace Platform.Json;

/// <summary>
/// Decodes the standard reader's string and property-name tokens. The reader passes an escape that is half of a
/// UTF-16 pair when it reads the token and refuses it only when the string is decoded, with an
/// <see cref="InvalidOperationException"/>; here that is malformed text like any other, a <see cref="JsonException"/>.
/// </summary>
public static class JsonStrings
{
    public static string Decode(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString() ?? string.Empty;
        }
        catch (InvalidOperationException exception)
        {
            throw new JsonException($"The string at byte {reader.TokenStartIndex} is not valid text: {exception.Message}", exception);
        }
    }
}
