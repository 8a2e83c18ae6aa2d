using Platform;

/// <summary>Helpers on engine objects used across the framework.</summary>
public static partial class Extensions
{
    /// <summary>The object's component of type T; when it has none, one is added and <paramref name="onAdded"/> called with it.</summary>
    public static T EnsureComponent<T>(this SceneObject sceneObject, Action<T>? onAdded = null) where T : Component, new()
    {
        if (sceneObject.Get<T>() is { } existing)
        {
            return existing;
        }

        T added = sceneObject.GetOrAttach<T>();
        onAdded?.Invoke(added);
        return added;
    }
}
