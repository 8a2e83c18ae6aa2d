namespace Platform.Net;

/// <summary>What a request does with its response body, chosen before it is sent.</summary>
public enum ResponseHandling
{
    /// <summary>The bytes as they came.</summary>
    Bytes,

    /// <summary>The bytes, read as text.</summary>
    Text,

    /// <summary>A PNG or JPEG decoded into a texture.</summary>
    Texture,

    /// <summary>A packed-scene file, opened as a scene package of the request's world.</summary>
    ScenePackage,
}
