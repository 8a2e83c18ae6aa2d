using System.Numerics;
using Platform;
using QuelmEngine;

namespace Game;

/// <summary>
/// The effects and sounds the cleaning steps give off. Feedback never stops a step: a missing effect template (the
/// effect registry has already warned) or a missing sound service is skipped, and the caller's step goes on.
/// </summary>
public static class CleaningFeedback
{
    /// <summary>An unrotated instance of <paramref name="template"/>, destroyed after <paramref name="lifeSeconds"/> when above 0.</summary>
    public static SceneObject? Effect(SceneObject? template, Vector3 position, float lifeSeconds, Transform? parent = null)
    {
        if (!template.IsAlive())
        {
            return null;
        }

        SceneObject effect = World.Current.Clone(template!, position, Quaternion.Identity, parent);
        if (lifeSeconds > 0f)
        {
            effect.Destroy(lifeSeconds);
        }

        return effect;
    }

    /// <summary>A flat sound that follows nothing.</summary>
    public static void Sound(string group)
    {
        if (SoundFacade._pInstance.IsAlive())
        {
            SoundFacade._pInstance!.PlayOneShotSFX(group, 0f, null, null, SoundFacade.DEFAULT_SPAWN_BEHAVIOUR);
        }
    }

    public static void SoundFollowing(string group, Transform follow)
    {
        if (SoundFacade._pInstance.IsAlive())
        {
            SoundFacade._pInstance!.PlayOneShotSFX(group, follow, 0f, null, null, SoundFacade.DEFAULT_SPAWN_BEHAVIOUR);
        }
    }

    public static void SoundAt(string group, Vector3 position)
    {
        if (SoundFacade._pInstance.IsAlive())
        {
            SoundFacade._pInstance!.PlayOneShotSFX(group, position, 0f, null, null, SoundFacade.DEFAULT_SPAWN_BEHAVIOUR);
        }
    }

    /// <summary>The main camera's forward axis, or world forward without a main camera.</summary>
    public static Vector3 CameraForward() => World.Current.Rendering.MainCamera?.Transform.Forward ?? Vector3.UnitZ;
}
