using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Diagnostics;
using Platform.Maths;
using Platform.Routines;
using Platform.Textures;
using Platform.Tweening;
using Platform.UI;
using Game.Content.Sounds;
using QuelmEngine;
using QuelmEngine.SaveData;

namespace Game;

/// <summary>
/// What the coin and XP bursts share: how many pieces a reward makes and what each pays, the ring they hop onto, the
/// HUD sprite each turns into on its way to a counter, and the count of pieces made but not yet paid. A flight without
/// the effects layer, its counter or a main camera shows nothing but takes the same time. A burst that goes (a scene
/// change, a quit) with pieces still out pays them at once in one payment and closes, so nothing is lost; on a quit
/// it saves again, since the store's pre-save has already run by then.
/// </summary>
public abstract class RewardBurst : Component
{
    /// <summary>Seconds between the starts of two neighbouring pieces, in their jumps and their flights.</summary>
    public const float STAGGER = 0.025f;

    private const float FlightStartShare = 0.382f;
    private const float JumpShare = 0.5f;
    private const float FlightSeconds = 0.92f;
    private const float SpriteSize = 44f;

    private HashSet<SceneObject> _live = new();
    private int _made;
    private int _landed;
    private bool _closed;

    /// <summary>A reward above 0 pays; one that is not a number counts as nothing, with an error.</summary>
    public static bool IsPayable(double value, string caller)
    {
        if (!double.IsFinite(value))
        {
            Log.Error(caller + "A reward that is not a number pays nothing: " + value.ToString(CultureInfo.InvariantCulture));
            return false;
        }

        return value > 0d;
    }

    /// <summary>
    /// Pieces of <paramref name="perPiece"/> each, one for every started share of the reward and at least one; above the
    /// cap the cap's pieces are each worth the reward's share rounded up, so they still pay it all.
    /// </summary>
    public static (int Count, long PerPiece) Pieces(double value, int perPiece, int cap)
    {
        int per = Math.Max(1, perPiece);
        double n = value / per;
        if (n > cap)
        {
            return (cap, (long)Math.Ceiling(value / cap));
        }

        return ((int)Math.Ceiling(Math.Max(1d, n)), per);
    }

    /// <summary>What one piece pays.</summary>
    protected abstract long PerPiece { get; }

    /// <summary>Pays what is still out, in one payment.</summary>
    protected abstract void PayOutstanding(long amount);

    /// <summary>The wallet's call for finished payments.</summary>
    protected abstract void CompleteAdding();

    /// <summary>
    /// Makes <paramref name="count"/> pieces near the burst, spread by the jump power, each hopping onto its place on the
    /// ring (at steps of 360° over the unrounded count) after its stagger, then flying on as <paramref name="receive"/> says.
    /// </summary>
    protected void Spray(SceneObject? template, int count, double unrounded, float ringRadius, float jumpPower, int bounces, float duration, Func<SceneObject?, int, IEnumerator> receive)
    {
        float angleStep = (float)(360d / unrounded);
        Vector3 origin = Transform.Position;
        for (int i = 0; i < count; i++)
        {
            float r1 = RandomSource.Shared.Value;
            float r2 = RandomSource.Shared.Value;
            Vector3 o = (r1 + r2 - 1f) * jumpPower * RandomSource.Shared.InsideUnitSphere();
            _made++;
            SceneObject? piece = null;
            if (template.IsAlive())
            {
                piece = World.Clone(template!, origin + o + Vector3.UnitY * (0.5f * o.Y), Quaternion.Identity);
                Vector3 landing = origin + RingDirection(angleStep * i) * ringRadius;
                TweenRunner.Of(World).Play(new TweenSequence(piece.Transform)
                    .Then(TransformTweens.Jump(piece.Transform, landing, jumpPower, bounces, JumpShare * duration, local: false))
                    .Delayed(i * STAGGER));
                _live.Add(piece);
            }

            StartRoutine(receive(piece, i));
        }
    }

    /// <summary>
    /// One piece's way: it hops until 0.382 of the duration, then a sprite flies from where it is to the counter (with a
    /// label, when given) for 0.92 s plus its stagger; on arrival <paramref name="land"/> pays it.
    /// </summary>
    protected IEnumerator Receive(SceneObject? piece, int index, float duration, Sprite? sprite, Transform? counter, float spriteScale, (SceneObject? Template, string Text, float Scale) label, Action land)
    {
        yield return Wait.Seconds(FlightStartShare * duration);
        Vector3 from = piece.IsAlive() ? piece!.Transform.Position : Transform.Position;
        Remove(piece);
        (SceneObject? flying, Vector3 start, Vector3 end) = Launch(sprite, from, counter, spriteScale);
        SceneObject? escort = Escort(flying, label.Template, label.Text, label.Scale);
        float t = FlightSeconds + STAGGER * index;

        // Each end of frame after the one it starts in, the time left falls by the frame's time and the sprite moves
        // along an elastic-then-easing blend from the start to the counter.
        yield return Wait.EndOfFrame;
        while (t > 0f)
        {
            yield return Wait.EndOfFrame;
            t = MathF.Max(t - World.Time.Delta, 0f);
            float m = MathF.Min(t, 1f);
            float e = Curves.Evaluate(Curve.ElasticOut, m);
            float q = Curves.Evaluate(Curve.QuadOut, m);
            float w = m * m * e + (1f - m * m) * q;
            Vector3 at = start * w + end * (1f - w);
            Place(flying, at);
            Place(escort, at);
        }

        Remove(flying);
        Remove(escort);
        _landed++;
        land();
        if (RandomSource.Shared.Value + RandomSource.Shared.Value < 1f)
        {
            CleaningFeedback.SoundFollowing(GameSounds.XPFill, Transform);
        }
    }

    /// <summary>Waits, an end of frame at a time, until the payments are in; then the closing call, sound and pulse.</summary>
    protected IEnumerator Closing(Func<bool> paid, string sound)
    {
        while (!paid())
        {
            yield return Wait.EndOfFrame;
        }

        _closed = true;
        CompleteAdding();
        CleaningFeedback.SoundFollowing(sound, Transform);
        HapticManager.DoHaptic(eHapticType.MEDIUM_IMPACT);
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        _live = new HashSet<SceneObject>();
    }

    protected override void OnAppQuit()
    {
        base.OnAppQuit();
        if (Settle())
        {
            SaveDataFacade.Save();
        }
    }

    protected override void OnDestroyed()
    {
        Settle();
        base.OnDestroyed();
    }

    /// <summary>World forward turned about up by the angle: 0° is +Z, 90° is +X.</summary>
    private static Vector3 RingDirection(float degrees) => Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(new Vector3(0f, degrees, 0f)));

    // The sprite under the effects layer at the start, and the two ends on the layer's plane; no sprite when a piece of
    // the way is missing.
    private (SceneObject? Sprite, Vector3 Start, Vector3 End) Launch(Sprite? sprite, Vector3 worldFrom, Transform? counter, float scale)
    {
        if (ScreenLayerUIEffects._pInstance is not { IsAlive: true } effects
            || World.Rendering.MainCamera is not { } camera
            || HudScreenPoint.Of(counter is { IsAlive: true } ? counter.Owner : null) is not { } endScreen)
        {
            return default;
        }

        Vector3 startScreen = camera.WorldToScreenPoint(worldFrom);
        if (startScreen.Z <= 0f
            || !effects.ScreenToLayer(new Vector2(startScreen.X, startScreen.Y), out Vector3 start)
            || !effects.ScreenToLayer(endScreen, out Vector3 end))
        {
            return default;
        }

        UiImage image = UiImage.Create(ScreenLayerUIEffects.EFFECT_NAME, effects.Transform, sprite);
        image.ReceivesHits = false;
        image.Rect.AnchorPoint = new Vector2(0.5f, 0.5f);
        image.Rect.SizeBeyondAnchors = new Vector2(SpriteSize, SpriteSize);
        image.Transform.LocalScale = new Vector3(scale);
        image.Transform.Position = start;
        _live.Add(image.Owner);
        return (image.Owner, start, end);
    }

    // A label that travels with a flying sprite, made from its template beside it.
    private SceneObject? Escort(SceneObject? flying, SceneObject? template, string text, float scaleFactor)
    {
        if (flying is not { IsAlive: true } || !template.IsAlive())
        {
            return null;
        }

        SceneObject label = World.Clone(template!, flying.Transform.Position, flying.Transform.Rotation, flying.Transform.Parent);
        label.Transform.LocalScale *= scaleFactor;
        label.GetInTree<UiLabel>()?.Text = text;
        _live.Add(label);
        return label;
    }

    private static void Place(SceneObject? piece, Vector3 at)
    {
        if (piece is { IsAlive: true })
        {
            piece.Transform.Position = at;
        }
    }

    private void Remove(SceneObject? piece)
    {
        if (piece is not null)
        {
            _live.Remove(piece);
            piece.Destroy();
        }
    }

    private bool Settle()
    {
        StopAllRoutines();
        int unpaid = _made - _landed;
        _landed = _made;
        foreach (SceneObject live in _live)
        {
            live.Destroy();
        }

        _live.Clear();
        if (unpaid <= 0)
        {
            return false;
        }

        PayOutstanding(unpaid * PerPiece);
        if (!_closed)
        {
            _closed = true;
            CompleteAdding();
        }

        return true;
    }
}
