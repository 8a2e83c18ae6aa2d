using Platform;

/// <summary>
/// Stateless operations on scene objects, components, the hierarchy, values, JSON documents, reflection and the
/// camera, each written so that it reads as a method of its first argument. One file per family.
/// </summary>
public static partial class Extensions
{
    /// <summary>The object's T, or a new one that <paramref name="onNewComponent"/> hears about first.</summary>
    public static T EnsureComponent<T>(this SceneObject obj, Action<T>? onNewComponent = null) where T : Component, new()
    {
        T? existing = obj.Get<T>();
        if (existing is not null)
        {
            return existing;
        }

        T added = obj.Attach<T>();
        onNewComponent?.Invoke(added);
        return added;
    }

    /// <summary>The same on the component's own object.</summary>
    public static T EnsureComponent<T>(this Component bhv, Action<T>? onNewComponent = null) where T : Component, new() =>
        bhv.Owner.EnsureComponent(onNewComponent);
}
