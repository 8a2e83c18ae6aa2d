using System.Numerics;
using Platform.Scenes;

namespace Platform;

public sealed partial class World
{
    /// <summary>
    /// Copies a template or a live object with all its components and children, named after the source plus " (Clone)".
    /// An active copy's creation hooks run inside this call; an inactive source gives an inactive copy whose hooks wait.
    /// </summary>
    public SceneObject Clone(SceneObject source, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null) =>
        Clone(source, position, rotation, parent, scene: null);

    /// <summary>Clones the object a component sits on and answers the copy's matching component.</summary>
    public T Clone<T>(T source, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null) where T : Component
    {
        SceneObject copy = Clone(source.Owner, position, rotation, parent);
        int index = IndexAmongComponents(source);
        return (T)copy.Components[index];
    }

    internal SceneObject Clone(SceneObject source, Vector3? position, Quaternion? rotation, Transform? parent, SceneInstance? scene)
    {
        Objects.SuspendActivation();
        SceneObject copy;
        try
        {
            copy = ObjectCloner.Clone(this, source, parent, parent is null ? scene ?? Scenes.SceneForNewObjects : null);
            copy.Name = source.Name + " (Clone)";
            if (position is { } p)
            {
                copy.Transform.Position = p;
            }

            if (rotation is { } r || position is not null)
            {
                copy.Transform.Rotation = rotation ?? Quaternion.Identity;
            }
        }
        finally
        {
            Objects.ResumeActivation();
        }

        return copy;
    }

    private static int IndexAmongComponents(Component component)
    {
        int index = 0;
        foreach (Component each in component.Owner.Components)
        {
            if (each == component)
            {
                return index;
            }

            if (!each.DestroyRequested)
            {
                index++;
            }
        }

        throw new ArgumentException("The component is not on its owner.", nameof(component));
    }
}
