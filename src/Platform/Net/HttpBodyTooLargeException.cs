using System.Globalization;

namespace Platform.Net;

/// <summary>A response body was announced or grew past the request's limit; the transfer was stopped there.</summary>
public sealed class HttpBodyTooLargeException(long limit)
    : IOException("Response body is larger than the limit of " + limit.ToString(CultureInfo.InvariantCulture) + " bytes")
{
    public long Limit { get; } = limit;
}
