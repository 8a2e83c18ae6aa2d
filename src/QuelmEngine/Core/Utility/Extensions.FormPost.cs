using Platform;
using Platform.Net;

public static partial class Extensions
{
    /// <summary>An unsent POST of one form field per entry, in the dictionary's order, on the current world; the caller sends and owns it.</summary>
    public static HttpRequest HttpPost(this string url, IDictionary<string, string> post) => World.Current.Http.PostForm(url, post.ToList());
}
