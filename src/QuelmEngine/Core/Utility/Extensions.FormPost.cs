using Platform.Net;

public static partial class Extensions
{
    /// <summary>An unsent POST of one form field per entry, in the dictionary's order; the caller sends and owns it.</summary>
    public static HttpRequestData HttpPost(this string url, IDictionary<string, string> post) => HttpRequestData.PostForm(url, post);
}
