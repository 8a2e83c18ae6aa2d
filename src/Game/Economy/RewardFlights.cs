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
using QuelmEngine;

namespace Game;

/// <summary>
/// What the two reward bursts share: how many pieces a reward makes and what each pays, the ring they land on, the
/// HUD sprites that fly from a world point to a counter, and the count of pieces made but not yet paid. A flight
/// without the effects layer, its target or a main camera shows nothing but takes the same time.
/// </summary>
internal sealed class RewardFlights
{
    /// <summary>Seconds between the starts of two neighbouring pieces, in their jumps and their flights.</summary>
    public const float Stagger = 0.025f;

    private const float TargetSize = 44f;

    private readonly HashSet<SceneObject> _live = new();

    public int Made { get; set; }

    public int Landed { get; set; }

    /// <summary>The closing has come, from the last payment or from settling.</summary>
    public bool Closed { get; set; }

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
    public static (int Count, long PerPiece) Coins(double value, int perPiece, int cap)
    {
        int per = Math.Max(1, perPiece);
        double n = value / per;
        if (n > cap)
        {
            return (cap, (long)Math.Ceiling(value / cap));
        }

        return ((int)Math.Ceiling(Math.Max(1d, n)), per);
    }

    /// <summary>World forward turned about up by the angle: 0° is +Z, 90° is +X.</summary>
    public static Vector3 RingDirection(float degrees)
    {
        float radians = degrees * MathF.PI / 180f;
        return new Vector3(MathF.Sin(radians), 0f, MathF.Cos(radians));
    }

    /// <summary>
    /// Piece <paramref name="index"/> of a burst: made from the template near the origin, spread by the jump power, and
    /// hopping onto its place on the ring after its stagger. Counted as made even without a template.
    /// </summary>
    public SceneObject? MakePiece(World world, SceneObject? template, Vector3 origin, int index, float angleStep, float ringRadius, float jumpPower, int bounces, float jumpSeconds)
    {
        float r1 = RandomSource.Shared.Value;
        float r2 = RandomSource.Shared.Value;
        Vector3 o = (r1 + r2 - 1f) * jumpPower * RandomSource.Shared.InsideUnitSphere();
        Made++;
        if (!template.IsAlive())
        {
            return null;
        }

        SceneObject piece = world.Clone(template!, origin + o + Vector3.UnitY * (0.5f * o.Y), Quaternion.Identity);
        Vector3 landing = origin + RingDirection(angleStep * index) * ringRadius;
        TweenRunner.Of(world).Play(new TweenSequence(piece.Transform)
            .Then(TransformTweens.Jump(piece.Transform, landing, jumpPower, bounces, jumpSeconds, local: false))
            .Delayed(index * Stagger));
        _live.Add(piece);
        return piece;
    }

    /// <summary>
    /// The flight of one piece from a world point to a HUD target: its sprite under the effects layer at the start, or
    /// none when a piece of the way is missing.
    /// </summary>
    public Flight Launch(Sprite? sprite, Vector3 worldFrom, Transform? target, float scale, string name)
    {
        if (ScreenLayerUIEffects._pInstance is not { IsAlive: true } effects
            || effects.World.Rendering.MainCamera is not { } camera
            || HudScreenPoint.Of(target is { IsAlive: true } ? target.Owner : null) is not { } endScreen)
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

        UiImage image = UiImage.Create(name, effects.Transform, sprite);
        image.ReceivesHits = false;
        image.Rect.AnchorPoint = new Vector2(0.5f, 0.5f);
        image.Rect.SizeBeyondAnchors = new Vector2(TargetSize, TargetSize);
        image.Transform.LocalScale = new Vector3(scale);
        image.Transform.Position = start;
        _live.Add(image.Owner);
        return new Flight(image.Owner, start, end);
    }

    /// <summary>A label that travels with a flight, made from its template under the effects layer.</summary>
    public SceneObject? Escort(Flight flight, SceneObject? template, string text, float scaleFactor)
    {
        if (flight.Sprite is not { IsAlive: true } sprite || !template.IsAlive())
        {
            return null;
        }

        SceneObject label = sprite.World.Clone(template!, flight.Start, sprite.Transform.Rotation, sprite.Transform.Parent);
        label.Transform.LocalScale *= scaleFactor;
        label.GetInTree<UiLabel>()?.Text = text;
        _live.Add(label);
        return label;
    }

    /// <summary>
    /// Waits out a flight of <paramref name="seconds"/>: each end of frame the time left falls by the frame's time and
    /// the pieces move along an elastic-then-easing blend from the start to the target; they are removed on arrival.
    /// </summary>
    public IEnumerator Fly(World world, Flight flight, float seconds, SceneObject? escort = null)
    {
        float t = seconds;
        yield return Wait.EndOfFrame;
        while (t > 0f)
        {
            yield return Wait.EndOfFrame;
            t = MathF.Max(t - world.Time.Delta, 0f);
            float m = MathF.Min(t, 1f);
            float e = Curves.Evaluate(Curve.ElasticOut, m);
            float q = Curves.Evaluate(Curve.QuadOut, m);
            float w = m * m * e + (1f - m * m) * q;
            Vector3 at = flight.Start * w + flight.End * (1f - w);
            Place(flight.Sprite, at);
            Place(escort, at);
        }

        Remove(flight.Sprite);
        Remove(escort);
    }

    /// <summary>
    /// Settles a burst that goes early: its pieces still out are paid in one payment and removed, and the closing call
    /// comes if it has not (without its sound and pulse). True when it paid.
    /// </summary>
    public bool Settle(long perPiece, Action<long> pay, Action complete)
    {
        int unpaid = Made - Landed;
        Landed = Made;
        foreach (SceneObject live in _live)
        {
            live.Destroy();
        }

        _live.Clear();
        if (unpaid <= 0)
        {
            return false;
        }

        pay(unpaid * perPiece);
        if (!Closed)
        {
            Closed = true;
            complete();
        }

        return true;
    }

    private static void Place(SceneObject? piece, Vector3 at)
    {
        if (piece is { IsAlive: true })
        {
            piece.Transform.Position = at;
        }
    }

    public void Remove(SceneObject? piece)
    {
        if (piece is not null)
        {
            _live.Remove(piece);
            piece.Destroy();
        }
    }

    /// <summary>One piece's way across the HUD; a default flight has no sprite and only takes its time.</summary>
    public readonly record struct Flight(SceneObject? Sprite, Vector3 Start, Vector3 End);
}
