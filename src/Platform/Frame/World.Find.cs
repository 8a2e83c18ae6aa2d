using Platform.Scenes;

namespace Platform;

/// <summary>
/// Searches. Type searches go through the kept-across-loads set first, then the scenes in load order, each in creation
/// order, and skip objects pending destruction. Tag searches list active objects in creation order and still see an
/// object pending destruction until the end of its frame.
/// </summary>
public sealed partial class World
{
    /// <summary>The first component of type T on an active object, created or not yet created.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (SceneInstance scene in Scenes.SearchOrder())
        {
            foreach (SceneObject sceneObject in scene.Objects)
            {
                if (!sceneObject.IsAlive || (!includeInactive && !sceneObject.IsActiveInHierarchy))
                {
                    continue;
                }

                if (sceneObject.Get<T>() is { } found)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>Every component of type T in the loaded scenes, in search order; inactive ones on request.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        foreach (SceneInstance scene in Scenes.SearchOrder())
        {
            foreach (SceneObject sceneObject in scene.Objects)
            {
                if (!sceneObject.IsAlive || (!includeInactive && !sceneObject.IsActiveInHierarchy))
                {
                    continue;
                }

                foreach (Component component in sceneObject.Components)
                {
                    if (component is T match && !component.DestroyRequested)
                    {
                        found.Add(match);
                    }
                }
            }
        }

        return found;
    }

    /// <summary>The first active object with exactly this name, in search order.</summary>
    public SceneObject? FindObject(string name)
    {
        foreach (SceneInstance scene in Scenes.SearchOrder())
        {
            foreach (SceneObject sceneObject in scene.Objects)
            {
                if (sceneObject.IsAlive && sceneObject.IsActiveInHierarchy && string.Equals(sceneObject.Name, name, StringComparison.Ordinal))
                {
                    return sceneObject;
                }
            }
        }

        return null;
    }

    /// <summary>The root objects of every loaded scene, the kept set first.</summary>
    public List<SceneObject> RootObjects() => Scenes.SearchOrder().SelectMany(s => s.RootObjects).Where(o => !o.IsDestroyed).ToList();

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var found = new List<SceneObject>();
        FindAllWithTag(tag, found);
        return found;
    }

    /// <summary>Fills <paramref name="found"/> (emptied first) with the active objects with the tag, for searches made every frame.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> found)
    {
        found.Clear();
        IReadOnlyList<SceneObject> all = Objects.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (IsTaggedAndActive(all[i], tag))
            {
                found.Add(all[i]);
            }
        }
    }

    // Indexed here and in CountWithTag: characters search by tag every physics step, and a foreach over the list's
    // interface would box an enumerator each time.
    public SceneObject? FindFirstWithTag(string tag)
    {
        IReadOnlyList<SceneObject> all = Objects.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (IsTaggedAndActive(all[i], tag))
            {
                return all[i];
            }
        }

        return null;
    }

    public int CountWithTag(string tag)
    {
        int count = 0;
        IReadOnlyList<SceneObject> all = Objects.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (IsTaggedAndActive(all[i], tag))
            {
                count++;
            }
        }

        return count;
    }

    private static bool IsTaggedAndActive(SceneObject sceneObject, string tag) =>
        !sceneObject.IsDestroyed && !sceneObject.IsTemplate && sceneObject.IsActiveInHierarchy && sceneObject.HasTag(tag);
}
