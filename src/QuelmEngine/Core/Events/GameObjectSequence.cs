using System.Collections;
using Platform;
using Platform.Routines;

namespace QuelmEngine;

/// <summary>
/// Shows a list of objects one at a time, in turn, for as long as it is enabled: each for <see cref="_delay"/> seconds
/// of game time and the rest of that frame. Missing or destroyed entries are passed over; with none present it stops.
/// </summary>
public sealed class GameObjectSequence : Component
{
    public SceneObject?[] _gameObjects = Array.Empty<SceneObject?>();

    public float _delay = 0.3f;

    // Disabling stops the routine (the engine's rule); enabling again starts over.
    protected override void OnEnabled()
    {
        base.OnEnabled();
        StartRoutine(Sequence());
    }

    private IEnumerator Sequence()
    {
        SceneObject?[] objects = _gameObjects;
        foreach (SceneObject? each in objects)
        {
            if (each.IsAlive())
            {
                each!.Active = false;
            }
        }

        int count = objects.Length;
        int index = 0;
        while (count > 0)
        {
            int passedOver = 0;
            while (!objects[index].IsAlive())
            {
                index = (index + 1) % count;
                if (++passedOver >= count)
                {
                    yield break;
                }
            }

            SceneObject shown = objects[index]!;
            shown.Active = true;
            yield return Wait.Seconds(_delay);
            yield return Wait.EndOfFrame;
            if (shown.IsAlive())
            {
                shown.Active = false;
            }

            index = (index + 1) % count;
        }
    }
}
