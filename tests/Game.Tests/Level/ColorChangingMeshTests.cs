/*
 * Checks how a post takes the colour of a cleaner that touches it, holds it for a while, registers
 * with the day manager for clearing and turns grey again. The constructor builds the post at the
 * origin along with the effect and pulse recorder. Tests create cleaners out of reach, move them
 * to the origin and step frames so that physics reports the contact. Static DayManager flags
 * decide whether a touch counts, so they are set before the move.
 */
using System.Numerics;
using Game.Tests.Support;
using Platform;
using Platform.Diagnostics;
using Platform.Effects;
using Platform.Maths;
using Platform.Physics;
using Platform.Rendering;
using QuelmEngine;

namespace Game.Tests.Level;

/// <summary>
/// A post (a zone trigger with two renderers and a bounce) and cleaners that stand in it or away from it, over the
/// game's layer matrix; an effect registry whose colour-change effect is a particle emitter, and a vibrator that records.
/// </summary>
public sealed class ColorChangingMeshTests : IDisposable
{
    /// <summary>
    /// The post's box is 1 wide and a cleaner's radius is 0.4, so at 20 units they cannot touch.
    /// </summary>
    private static readonly Vector3 Away = new(20f, 0f, 0f);
    private readonly CaptureLog _log = Log.Capture();
    private readonly World _world;
    private readonly PulseRecorder _pulses = new();
    private readonly ColorChangingMesh _post;
    private readonly ReactBounce _bounce;

    public ColorChangingMeshTests()
    {
        _world = GameStatics.NewWorld();
        // Applied before the objects are made, because the post is on LevelZones and the cleaners
        // on Characters, and the layer settings decide which layers meet.
        GameLayers.ApplyTo(_world.Physics.Settings);
        var effect = new SceneObject(_world, "ColorChangeFX");
        effect.Transform.Position = new Vector3(0f, -50f, 0f);
        effect.Attach<ParticleEffect>();
        new SceneObject(_world, "ParticleManager").Attach<ParticleManager>(m => m._colorChangeFX = effect);

        var post = new SceneObject(_world, "Post");
        post.Layer = GameLayers.LevelZones;
        post.Attach<BoxCollider>(b =>
        {
            b.IsTrigger = true;
            b.Size = Vector3.One;
        });
        // Two renderers let the tests see that the whole post is tinted and not just its first
        // part.
        foreach (string part in new[] { "Body", "Cap" })
        {
            new SceneObject(_world, part, post.Transform).Attach<MeshDrawer>(r =>
            {
                r.Mesh = Primitives.Box;
                r.Material = new Material(ColorF.White);
            });
        }

        // The bounce is attached first so that the post can be handed it below.
        _bounce = post.Attach<ReactBounce>();
        _post = post.Attach<ColorChangingMesh>(m => m.reactBounce = _bounce);
        HapticManager.Bridge = _pulses;
        Step();
    }

    public void Dispose()
    {
        _world.Shutdown();
        _log.Dispose();
    }

    private void Step(int frames = 1) => GameStatics.Step(_world, frames);

    /// <summary>
    /// Creates a cleaner out of reach. The index is also the colour ID the post reports after its
    /// touch. Without a player the object keeps the tag, layer and trigger but has no Helper, which
    /// is the case of a stranger touching the post.
    /// </summary>
    private SceneObject Cleaner(int index, bool withPlayer = true)
    {
        var cleaner = new SceneObject(_world, "Cleaner " + index);
        cleaner.Tag = GlobalDefines.TAG_PLAYER;
        cleaner.Layer = GameLayers.Characters;
        cleaner.Transform.Position = Away;
        cleaner.Attach<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = 0.4f;
        });
        if (withPlayer)
        {
            cleaner.Attach<Helper>(h => h._playerIndex = index);
        }

        return cleaner;
    }

    private DayManager Day()
    {
        DayManager day = new SceneObject(_world, "DayManager").Attach<DayManager>();
        // The flags are written after this frame, so nothing the manager does in it can overwrite
        // them.
        Step();
        // The cleaners' first late update would start the countdown, which holds every tint.
        DayManager.COUNTDOWN_HAS_BEGUN = true;
        // Without this flag a touch is ignored, as the first row of Gates shows.
        DayManager.HELPERS_ADDED = true;
        return day;
    }

    private IEnumerable<ColorF> Colours() => _post._meshRends.SelectMany(r => r.Materials).Select(m => m.Color);

    /// <summary>
    /// Counts the registered template effect as well, so tests compare against a count taken
    /// beforehand.
    /// </summary>
    private int Effects() => _world.FindAll<ParticleEffect>().Count;

    [Fact]
    public void The_post_starts_grey_on_its_own_material_copies()
    {
        Assert.Equal(2, _post._meshRends.Length);
        Assert.All(Colours(), c => Assert.Equal(ColorF.Grey, c));
        Assert.Equal(-1, _post.GetColorID());
        // Each renderer's object must own its material; otherwise tinting this post could recolour
        // others that share the material.
        Assert.All(_post._meshRends, r => Assert.True(OwnedAssets.Of(r.Owner).Owns(r.Material!)));
    }

    /// <summary>
    /// Helpers must have been added, and neither the countdown nor the return to the hub may be
    /// running; one wrong flag is enough to block the tint.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool> Gates => new()
    {
        // helpers added, countdown, return to hub -> tinted
        { false, false, false, false },
        { true, true, false, false },
        { true, false, true, false },
        { true, false, false, true },
    };

    [Theory]
    [MemberData(nameof(Gates))]
    public void A_touch_tints_only_while_the_day_allows_it(bool helpersAdded, bool countdown, bool returnToHub, bool tinted)
    {
        SceneObject cleaner = Cleaner(0);
        // The flags are set while the cleaner is still away, so no contact is judged by older
        // values.
        DayManager.HELPERS_ADDED = helpersAdded;
        DayManager.CLEAN_COUNTDOWN_IN_PROGRESS = countdown;
        DayManager.PLAYERS_RETURN_TO_HUB = returnToHub;

        cleaner.Transform.Position = Vector3.Zero;
        Step(6);

        ColorF expected = tinted ? new ColorF(1f, 0f, 0f, 1f) : ColorF.Grey;
        Assert.All(Colours(), c => Assert.Equal(expected, c));
        Assert.Equal(tinted ? 0 : -1, _post.GetColorID());
    }

    [Fact]
    public void A_touch_turns_the_post_red_with_a_pulse_an_effect_a_bounce_and_one_registration()
    {
        DayManager day = Day();
        SceneObject cleaner = Cleaner(1);
        int effectsBefore = Effects();

        cleaner.Transform.Position = Vector3.Zero;
        Step(3);

        Assert.All(Colours(), c => Assert.Equal(new ColorF(1f, 0f, 0f, 1f), c));
        Assert.Equal(1, _post.GetColorID());
        Assert.Equal(new[] { "medium" }, _pulses.Pulses);
        Assert.Equal(effectsBefore + 1, Effects());
        Assert.True(_bounce.reactAnimTime > 0f);
        Assert.Equal(new ColorChangingMesh?[] { _post }, day._objsToClearColor);

        // The same cleaner stays in the post for 120 more frames; continued contact in the same
        // colour must neither pulse nor register again.
        Step(120);
        Assert.Single(_pulses.Pulses);
        Assert.Single(day._objsToClearColor);
    }

    [Fact]
    public void Another_cleaner_recolours_the_post_only_after_the_hold_and_never_registers_it_twice()
    {
        DayManager day = Day();
        SceneObject first = Cleaner(0);
        SceneObject second = Cleaner(2);
        first.Transform.Position = Vector3.Zero;
        Step(3);
        first.Transform.Position = Away;
        second.Transform.Position = Vector3.Zero;
        // The hold is still in force 33 frames after the first cleaner moved in, and the 40
        // further frames below take the post past it.
        Step(30);
        Assert.Equal(0, _post.GetColorID());

        Step(40);

        Assert.Equal(2, _post.GetColorID());
        // One pulse for each change of colour, while the day's list still holds the post once.
        Assert.Equal(2, _pulses.Pulses.Count);
        Assert.Single(day._objsToClearColor);
    }

    [Fact]
    public void Clearing_by_force_greys_every_material_at_once_with_no_feedback_and_no_registration()
    {
        DayManager day = Day();
        SceneObject cleaner = Cleaner(0);
        cleaner.Transform.Position = Vector3.Zero;
        Step(3);
        cleaner.Transform.Position = Away;
        // Emptied so that a registration made by ClearColor would show up below.
        day._objsToClearColor.Clear();
        int pulses = _pulses.Pulses.Count;
        int effects = Effects();

        // No frame runs between this call and the checks, so the grey has to be set within the
        // call.
        _post.ClearColor(true);

        Assert.All(Colours(), c => Assert.Equal(ColorF.Grey, c));
        Assert.Equal(-1, _post.GetColorID());
        Assert.Equal(pulses, _pulses.Pulses.Count);
        Assert.Equal(effects, Effects());
        Assert.Empty(day._objsToClearColor);
    }

    [Fact]
    public void A_player_tagged_collider_without_a_cleaner_and_a_tint_without_a_day_register_nothing()
    {
        // Set directly instead of through Day, so that no DayManager exists; the tint must work
        // without one.
        DayManager.HELPERS_ADDED = true;
        SceneObject stranger = Cleaner(0, withPlayer: false);
        stranger.Transform.Position = Vector3.Zero;
        Step(3);
        Assert.All(Colours(), c => Assert.Equal(ColorF.Grey, c));

        SceneObject cleaner = Cleaner(0);
        cleaner.Transform.Position = Vector3.Zero;
        Step(3);
        Assert.All(Colours(), c => Assert.Equal(new ColorF(1f, 0f, 0f, 1f), c));
        Assert.Null(DayManager._instance);
    }

    [Fact]
    public void The_per_step_line_is_written_only_while_debug_lines_are_on()
    {
        SceneObject cleaner = Cleaner(0);
        cleaner.Transform.Position = Vector3.Zero;
        Step(3);
        Assert.DoesNotContain(_log.Texts, t => t.StartsWith("[ColorChangingMesh] Stay:", StringComparison.Ordinal));

        // The switch is static, so the finally block turns it off even when a step throws; left
        // on, it would affect later tests.
        Log.DebugEnabled = true;
        try
        {
            Step(3);
        }
        finally
        {
            Log.DebugEnabled = false;
        }

        Assert.Contains("[ColorChangingMesh] Stay: Post", _log.Texts);
    }

    [Fact]
    public void The_adjusted_tint_keeps_the_hue_at_full_saturation_and_value_0_618()
    {
        ColorF adjusted = ColorChangingMesh.GetAdjustedColorForObjTinting(new ColorF(1f, 0f, 0f, 1f));
        // Pure red has saturation and value 1; only the value drops, to 0.618, which gives (0.618,
        // 0, 0).
        Assert.Equal(new ColorF(0.618f, 0f, 0f, 1f), adjusted);
        Assert.Equal(new ColorF(1f, 0f, 0f, 1f), LevelChunk.GetChunkColorForObjTinting(adjusted));
        // The green hue is kept while saturation rises from 0.6 and value from 0.5, both to 1,
        // giving (0, 1, 0); the alpha of 0.3 becomes 1.
        Assert.Equal(new ColorF(0f, 1f, 0f, 1f), LevelChunk.GetChunkColorForObjTinting(new ColorF(0.2f, 0.5f, 0.2f, 0.3f)));
    }
}
