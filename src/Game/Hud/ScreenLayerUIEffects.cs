using System.Collections;
using System.Numerics;
using Platform;
using Platform.Effects;
using Platform.Rendering;
using Platform.Routines;
using Platform.Textures;
using Platform.Tweening;
using Platform.UI;
using QuelmEngine;

namespace Game;

/// <summary>The HUD layer that flies small sprites across the screen and plays the celebration effects.</summary>
public sealed class ScreenLayerUIEffects : ScreenBase<ScreenLayerUIEffects>
{
    public const string EFFECT_NAME = "ItemCollectEffect";
    private const float GrowSeconds = 0.1f;

    public ParticleEffect?[] celebrationParticles = [];

    /// <summary>Plays or stops every celebration effect; a stopped one lets its live flakes finish.</summary>
    public void SetCelebrationParticles(bool enableEmission)
    {
        foreach (ParticleEffect? effect in celebrationParticles)
        {
            if (effect is not { IsAlive: true })
            {
                continue;
            }

            if (enableEmission)
            {
                effect.Play();
            }
            else
            {
                effect.Stop();
            }
        }
    }

    /// <summary>Flies ceil(amount) sprites between two screen points.</summary>
    public void ItemCollectEffect(Sprite? sprite, Vector3 size, Vector2 screenPosStart, Vector2 screenPosEnd, float amount, float travelTime, float delay)
    {
        Camera? camera = UiCanvas.Of(Owner)?.Outermost.Camera;
        UiRect rect = Owner.GetOrAttach<UiRect>();
        UserInterface.ScreenToWorldOnRect(rect, screenPosStart, camera, out Vector3 start);
        UserInterface.ScreenToWorldOnRect(rect, screenPosEnd, camera, out Vector3 end);
        StartRoutine(Fly(sprite, () => (start, end), amount, travelTime, delay));
    }

    /// <summary>Flies ceil(amount) sprites from a world object to another, each following the ends as they move.</summary>
    public void ItemCollectEffect(Sprite? sprite, Vector3 size, Transform? t0, Camera? cam0, Transform? t1, Camera? cam1, float amount, float travelTime, float delay)
    {
        UiRect rect = Owner.GetOrAttach<UiRect>();
        Camera? uiCamera = UiCanvas.Of(Owner)?.Outermost.Camera;
        (Vector3, Vector3) Ends()
        {
            UserInterface.ScreenToWorldOnRect(rect, ScreenPoint(t0, cam0), uiCamera, out Vector3 start);
            UserInterface.ScreenToWorldOnRect(rect, ScreenPoint(t1, cam1), uiCamera, out Vector3 end);
            return (start, end);
        }

        StartRoutine(Fly(sprite, Ends, amount, travelTime, delay));
    }

    private static Vector2 ScreenPoint(Transform? target, Camera? camera)
    {
        if (target is not { IsAlive: true } || camera is not { IsAlive: true })
        {
            return Vector2.Zero;
        }

        Vector3 screen = camera.WorldToScreenPoint(target.Position);
        return new Vector2(screen.X, screen.Y);
    }

    private IEnumerator Fly(Sprite? sprite, Func<(Vector3 start, Vector3 end)> ends, float amount, float travelTime, float delay)
    {
        for (int i = 0; i < amount; i++)
        {
            (Vector3 start, Vector3 end) = ends();
            UiImage image = UiImage.Create(EFFECT_NAME, Transform, sprite);
            image.ReceivesHits = false;
            Transform piece = image.Transform;
            piece.Position = start;
            piece.LocalScale = Vector3.Zero;
            piece.TweenScale(Vector3.One, GrowSeconds);
            TweenRunner.Of(World).Play(new TweenSequence(piece.Owner)
                .Then(TransformTweens.Move(piece, end, travelTime))
                .Then(TransformTweens.Scale(piece, Vector3.Zero, GrowSeconds)));
            World.DestroyAfter(piece.Owner, travelTime + 0.2f);
            yield return Wait.Seconds(delay);
        }
    }
}
