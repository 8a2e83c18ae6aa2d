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
        ScreenToLayer(screenPosStart, out Vector3 start);
        ScreenToLayer(screenPosEnd, out Vector3 end);
        StartRoutine(Fly(sprite, size, () => (start, end), amount, travelTime, delay));
    }

    /// <summary>
    /// Flies ceil(amount) sprites from a world object to another, each following the ends as they move; once either end
    /// or its camera is gone no further sprite starts, since a dead end would read as the screen's corner.
    /// </summary>
    public void ItemCollectEffect(Sprite? sprite, Vector3 size, Transform? t0, Camera? cam0, Transform? t1, Camera? cam1, float amount, float travelTime, float delay)
    {
        (Vector3, Vector3)? Ends()
        {
            if (ScreenPoint(t0, cam0) is not { } from || ScreenPoint(t1, cam1) is not { } to)
            {
                return null;
            }

            ScreenToLayer(from, out Vector3 start);
            ScreenToLayer(to, out Vector3 end);
            return (start, end);
        }

        StartRoutine(Fly(sprite, size, Ends, amount, travelTime, delay));
    }

    /// <summary>A screen point carried onto this layer's plane, through the camera of the canvas it sits in.</summary>
    public bool ScreenToLayer(Vector2 screenPoint, out Vector3 world)
    {
        UiCanvas? canvas = UiCanvas.Of(Owner)?.Outermost;
        Camera? camera = canvas is { EffectiveMode: CanvasMode.CameraPlane } ? canvas.Camera : null;
        return UserInterface.ScreenToWorldOnRect(Owner.GetOrAttach<UiRect>(), screenPoint, camera, out world);
    }

    private static Vector2? ScreenPoint(Transform? target, Camera? camera)
    {
        if (target is not { IsAlive: true } || camera is not { IsAlive: true })
        {
            return null;
        }

        Vector3 screen = camera.WorldToScreenPoint(target.Position);
        return new Vector2(screen.X, screen.Y);
    }

    private IEnumerator Fly(Sprite? sprite, Vector3 size, Func<(Vector3 start, Vector3 end)?> ends, float amount, float travelTime, float delay)
    {
        for (int i = 0; i < amount; i++)
        {
            if (ends() is not (Vector3 start, Vector3 end))
            {
                yield break;
            }

            UiImage image = UiImage.Create(EFFECT_NAME, Transform, sprite);
            image.ReceivesHits = false;
            image.Rect.AnchorPoint = new Vector2(0.5f, 0.5f);
            image.Rect.SizeBeyondAnchors = new Vector2(size.X, size.Y);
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
