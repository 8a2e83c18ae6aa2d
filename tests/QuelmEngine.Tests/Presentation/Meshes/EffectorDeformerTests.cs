/*
 * Checks that the scale, transform and rotate effector deformers ease children towards an offset
 * from their start values while an effector influences them, and back when it leaves. The case
 * tables hold setup, effector path and expected values; Run builds a row's field, writes the start
 * values and moves the effector, and the test then compares the children. The tests over Kinds
 * play one scenario on all three deformers through Make and Value. Start values have to be written
 * before the first frame, because the deformer eases from what it finds there.
 */
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Diagnostics;
using Platform.Maths;

namespace QuelmEngine.Tests.Presentation.Meshes;

public sealed class EffectorDeformerTests
{
    private const float TOLERANCE = 1e-3f;
    /// <summary>
    /// 50 units is far past the default radius of 3, so moving here ends the effector's influence
    /// on children near the origin.
    /// </summary>
    private static readonly Vector3 Away = new(50f, 0f, 0f);

    /// <summary>
    /// 100 times the 0.02 s step is a fraction of 2, yet the rows expect the child exactly on its
    /// target, so the fraction has to stop at 1. One step then shows the full effect.
    /// </summary>
    private static readonly Action<EffectorVal> Jumping = e => e.EffectorRecoverySpeed = 100f;

    /// <summary>Children at local positions with start values, the effector's path, and each child's value at its end.</summary>
    public sealed record Case<T>(Action<T> Deformer, Action<EffectorVal> Effector, Vector3[] ChildAt, Vector3[] ChildStart, (Vector3 At, int Steps)[] Path, Vector3[] Expected)
        where T : ObjectEffectorDeformer;

    private static (Vector3, int)[] AtOrigin(int steps) => new[] { (Vector3.Zero, steps) };

    /// <summary>
    /// A row that changes nothing runs with radius 3, speed 10 and 1 added on Y. Each step covers
    /// 10 * 0.02 = 0.2 of the remaining way, so three steps from 1 towards 2 leave 0.8 * 0.8 * 0.8
    /// = 0.512 and reach 1.488. As a multiplier, the start (2, 0.5, 3) times (0, 2, 0) gives (0, 1,
    /// 0). On the falling curve, 1.5 is half the radius and reads 0.5, so Y becomes 1.5.
    /// </summary>
    public static TheoryData<string, Case<ObjectScaleEffectorDeformer>> ScaleCases => new()
    {
        { "exactly at the radius is influenced, just past it is not", new(_ => { }, _ => { }, new[] { new Vector3(3f, 0f, 0f), new Vector3(3.001f, 0f, 0f) }, new[] { Vector3.One, Vector3.One }, AtOrigin(1), new[] { new Vector3(1f, 1.2f, 1f), Vector3.One }) },
        { "inverted: exactly at the radius is not, just past it is", new(_ => { }, e => e.Inverted = true, new[] { new Vector3(3f, 0f, 0f), new Vector3(3.001f, 0f, 0f) }, new[] { Vector3.One, Vector3.One }, AtOrigin(1), new[] { Vector3.One, new Vector3(1f, 1.2f, 1f) }) },
        { "a fifth of the remaining way per step", new(_ => { }, _ => { }, new[] { Vector3.UnitX }, new[] { Vector3.One }, AtOrigin(3), new[] { new Vector3(1f, 2f - 0.512f, 1f) }) },
        { "a recovery of 100 jumps in one step", new(_ => { }, Jumping, new[] { Vector3.UnitX }, new[] { Vector3.One }, AtOrigin(1), new[] { new Vector3(1f, 2f, 1f) }) },
        { "added to each child's own start", new(_ => { }, _ => { }, new[] { Vector3.UnitX, -Vector3.UnitX }, new[] { Vector3.One, new Vector3(2f, 0.5f, 3f) }, AtOrigin(60), new[] { new Vector3(1f, 2f, 1f), new Vector3(2f, 1.5f, 3f) }) },
        { "back to each child's own start when the effector leaves", new(_ => { }, _ => { }, new[] { Vector3.UnitX, -Vector3.UnitX }, new[] { Vector3.One, new Vector3(2f, 0.5f, 3f) }, new[] { (Vector3.Zero, 40), (Away, 60) }, new[] { Vector3.One, new Vector3(2f, 0.5f, 3f) }) },
        { "as a multiplier the axes left at 0 go to 0", new(d => { d.UseAsMultiplier = true; d.ScaleY = 2f; }, Jumping, new[] { Vector3.UnitX }, new[] { new Vector3(2f, 0.5f, 3f) }, AtOrigin(1), new[] { new Vector3(0f, 1f, 0f) }) },
        { "a falling curve gives half at half the radius", new(_ => { }, e => { Jumping(e); e.FallOffCurve = new KeyframeCurve(new CurveKey(0f, 1f), new CurveKey(1f, 0f)); }, new[] { new Vector3(1.5f, 0f, 0f) }, new[] { Vector3.One }, AtOrigin(1), new[] { new Vector3(1f, 1.5f, 1f) }) },
        { "a zero range takes the child at the effector fully and no other", new(_ => { }, e => { Jumping(e); e.EffectorDistance = 0f; }, new[] { Vector3.Zero, Vector3.UnitX }, new[] { Vector3.One, Vector3.One }, AtOrigin(1), new[] { new Vector3(1f, 2f, 1f), Vector3.One }) },
        { "an effector that never activated keeps its empty curve, no effect", new(_ => { }, e => e.Owner.Active = false, new[] { Vector3.UnitX }, new[] { Vector3.One }, AtOrigin(10), new[] { Vector3.One }) },
    };

    [Theory]
    [MemberData(nameof(ScaleCases))]
    public void The_scale_deformer_eases_local_scales(string name, Case<ObjectScaleEffectorDeformer> row)
    {
        using EffectorField field = Run(row, (child, start) => child.LocalScale = start);

        AssertValues(name, row.Expected, field.Children.Select(c => c.LocalScale));
        AssertNoWarning(field);
    }

    /// <summary>
    /// Expected holds offsets from the start, and ChildStart is empty because the local position
    /// already is the start. Two default steps cover 0.2 + 0.2 * 0.8 = 0.36. In the last row the
    /// child starts 2.9 away and rises by 1, to about 3.07 from the effector. Measured from there
    /// it would fall out of the radius and sink again, so the full lift proves that the start is
    /// used.
    /// </summary>
    public static TheoryData<string, Case<ObjectTransformEffectorDeformer>> TransformCases => new()
    {
        { "exactly at the radius is influenced, just past it is not", new(_ => { }, _ => { }, new[] { new Vector3(0f, 0f, 3f), new Vector3(0f, 0f, 3.001f) }, Array.Empty<Vector3>(), AtOrigin(1), new[] { new Vector3(0f, 0.2f, 0f), Vector3.Zero }) },
        { "inverted: exactly at the radius is not, just past it is", new(_ => { }, e => e.Inverted = true, new[] { new Vector3(0f, 0f, 3f), new Vector3(0f, 0f, 3.001f) }, Array.Empty<Vector3>(), AtOrigin(1), new[] { Vector3.Zero, new Vector3(0f, 0.2f, 0f) }) },
        { "a fifth of the remaining way per step", new(d => d.TranslateX = 1f, _ => { }, new[] { Vector3.UnitX }, Array.Empty<Vector3>(), AtOrigin(2), new[] { new Vector3(0.36f, 0.36f, 0f) }) },
        { "back to the start when the effector leaves", new(_ => { }, _ => { }, new[] { Vector3.UnitX }, Array.Empty<Vector3>(), new[] { (Vector3.Zero, 40), (Away, 60) }, new[] { Vector3.Zero }) },
        { "distances run from the start, so a child lifted out of the radius stays lifted", new(_ => { }, _ => { }, new[] { new Vector3(0f, 0f, 2.9f) }, Array.Empty<Vector3>(), AtOrigin(60), new[] { Vector3.UnitY }) },
    };

    [Theory]
    [MemberData(nameof(TransformCases))]
    public void The_transform_deformer_eases_world_positions_by_an_offset_from_the_start(string name, Case<ObjectTransformEffectorDeformer> row)
    {
        using EffectorField field = Run(row, (_, _) => { });

        // The parent stands at the origin, so each child starts at its local position.
        AssertValues(name, row.Expected, field.Children.Select((c, i) => c.Position - row.ChildAt[i]));
        AssertNoWarning(field);
    }

    /// <summary>
    /// An offset applied in the parent's space would come out turned by 90° and doubled, so only a
    /// lift of exactly 1 along world Y passes.
    /// </summary>
    [Fact]
    public void The_transform_deformer_lifts_in_world_space_under_a_turned_and_scaled_parent()
    {
        using EffectorField field = EffectorField.Make<ObjectTransformEffectorDeformer>(_ => { }, Jumping, parent =>
        {
            parent.Transform.Position = new Vector3(5f, 0f, 0f);
            parent.Transform.EulerAngles = new Vector3(0f, 0f, 90f);
            parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        }, Vector3.UnitX);
        Vector3 start = field.Children[0].Position;

        // The parent stands 5 away from the origin and the child 2 from the parent, so the
        // effector is put right on the child to have it in range.
        field.Follow(new[] { (start, 1) });

        AssertValues("world lift", new[] { start + Vector3.UnitY }, new[] { field.Children[0].Position });
    }

    /// <summary>
    /// The default turn is 60° on Y. From 350° the target is 410°, which is 50°: the first step
    /// adds 0.2 * 60 = 12 and gives 2°, the second adds 0.2 * 48 = 9.6 and gives 11.6°. Easing the
    /// plain numbers from 350 down to 50 would go the long way, to 290° after one step. The last
    /// row also turns X by 30°, so two axes have to find their way back.
    /// </summary>
    public static TheoryData<string, Case<ObjectRotateEffectorDeformer>> RotateCases => new()
    {
        { "from 350° by +60° two steps go the short way, past 0° to 11.6°", new(_ => { }, _ => { }, new[] { Vector3.UnitX }, new[] { new Vector3(0f, 350f, 0f) }, AtOrigin(2), new[] { new Vector3(0f, 11.6f, 0f) }) },
        { "from 350° by +60° it settles at 50°", new(_ => { }, _ => { }, new[] { Vector3.UnitX }, new[] { new Vector3(0f, 350f, 0f) }, AtOrigin(60), new[] { new Vector3(0f, 50f, 0f) }) },
        { "exactly at the radius is influenced, just past it is not", new(_ => { }, Jumping, new[] { new Vector3(3f, 0f, 0f), new Vector3(3.001f, 0f, 0f) }, new[] { Vector3.Zero, Vector3.Zero }, AtOrigin(1), new[] { new Vector3(0f, 60f, 0f), Vector3.Zero }) },
        { "inverted: exactly at the radius is not, just past it is", new(_ => { }, e => { Jumping(e); e.Inverted = true; }, new[] { new Vector3(3f, 0f, 0f), new Vector3(3.001f, 0f, 0f) }, new[] { Vector3.Zero, Vector3.Zero }, AtOrigin(1), new[] { Vector3.Zero, new Vector3(0f, 60f, 0f) }) },
        { "back to each child's own start when the effector leaves", new(d => d.RotateX = 30f, _ => { }, new[] { Vector3.UnitX, -Vector3.UnitX }, new[] { new Vector3(10f, 20f, 0f), new Vector3(0f, 300f, 15f) }, new[] { (Vector3.Zero, 40), (Away, 60) }, new[] { new Vector3(10f, 20f, 0f), new Vector3(0f, 300f, 15f) }) },
    };

    [Theory]
    [MemberData(nameof(RotateCases))]
    public void The_rotate_deformer_eases_world_angles_the_shorter_way(string name, Case<ObjectRotateEffectorDeformer> row)
    {
        using EffectorField field = Run(row, (child, start) => child.EulerAngles = start);

        Vector3[] angles = field.Children.Select(c => c.EulerAngles).ToArray();
        for (int i = 0; i < angles.Length; i++)
        {
            // Angles a full turn apart are the same, so each axis is compared by its wrapped
            // difference: 359.99° against 0° is 0.01° off.
            Vector3 off = new(Interp.DeltaAngle(angles[i].X, row.Expected[i].X), Interp.DeltaAngle(angles[i].Y, row.Expected[i].Y), Interp.DeltaAngle(angles[i].Z, row.Expected[i].Z));
            Assert.True(off.Length() < 0.05f, $"{name}: child {i} reads {angles[i]}, expected {row.Expected[i]}");
        }

        AssertNoWarning(field);
    }

    [Fact]
    public void An_empty_effector_curve_becomes_full_effect_across_the_radius_when_the_effector_first_activates()
    {
        using var fixture = new FrameworkWorld();
        EffectorVal effector = new SceneObject("Effector").Attach<EffectorVal>();

        Assert.Equal(new[] { new CurveKey(0f, 1f), new CurveKey(1f, 1f) }, effector.FallOffCurve.CopyKeys());
        // The case tables count on these defaults: the radius of 3, and the speed of 10 that makes
        // a fifth of the way per step. Changing one means working out their expected values again.
        Assert.Equal((3f, 10f, false), (effector.EffectorDistance, effector.EffectorRecoverySpeed, effector.Inverted));
    }

    /// <summary>Each deformer kind: how to make a field of it, and the child value it writes.</summary>
    public static TheoryData<string> Kinds => new() { "scale", "transform", "rotate" };

    /// <summary>
    /// A null effector action leaves the effector object without an EffectorVal, while an empty
    /// action attaches one with its defaults. A new name in Kinds needs its own arm here and in
    /// Value, or it runs as rotate.
    /// </summary>
    private static EffectorField Make(string kind, Action<ObjectEffectorDeformer> deformer, Action<EffectorVal>? effector, params Vector3[] childrenAt) => kind switch
    {
        "scale" => EffectorField.Make<ObjectScaleEffectorDeformer>(deformer, effector, childrenAt),
        "transform" => EffectorField.Make<ObjectTransformEffectorDeformer>(deformer, effector, childrenAt),
        _ => EffectorField.Make<ObjectRotateEffectorDeformer>(deformer, effector, childrenAt),
    };

    private static Vector3 Value(string kind, Transform child) => kind switch
    {
        "scale" => child.LocalScale,
        "transform" => child.Position,
        _ => child.EulerAngles,
    };

    /// <summary>
    /// The deformer action runs after EffectorField.Make has assigned the effector object, so the
    /// null set here is what the deformer starts with.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Without_an_effector_it_warns_once_at_start_and_moves_nothing(string kind)
    {
        using EffectorField field = Make(kind, d => d.Effector = null, _ => { }, Vector3.UnitX);
        Vector3 before = Value(kind, field.Children[0]);

        field.Follow(AtOrigin(50));

        Assert.Equal(new[] { ObjectEffectorDeformer.MISSING_EFFECTOR_WARNING }, field.Fixture.Log.TextsAt(LogLevel.Warning));
        Assert.Equal(before, Value(kind, field.Children[0]));
        AssertNoError(field);
    }

    /// <summary>
    /// Five default steps cover 1 - 0.8^5, about 0.67 of the way, so the child is caught part way:
    /// both a further step towards the target and a return to the start would show.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void An_effector_destroyed_mid_run_leaves_the_children_where_they_are(string kind)
    {
        using EffectorField field = Make(kind, _ => { }, _ => { }, Vector3.UnitX);
        Vector3 before = Value(kind, field.Children[0]);
        field.Follow(AtOrigin(5));
        Vector3 atDestroy = Value(kind, field.Children[0]);

        field.Effector.Destroy();
        // Steps the world directly, because Follow would write to the destroyed effector's
        // transform.
        field.Fixture.Step(30, EffectorField.STEP);

        // Guards the next check, which would also hold for a child that had never moved.
        Assert.NotEqual(before, atDestroy);
        Assert.Equal(atDestroy, Value(kind, field.Children[0]));
        AssertNoWarning(field);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void An_effector_without_settings_is_warned_about_once_and_a_hundred_steps_move_nothing(string kind)
    {
        using EffectorField field = Make(kind, _ => { }, null, Vector3.UnitX);
        Vector3 before = Value(kind, field.Children[0]);

        field.Follow(AtOrigin(100));

        string typeName = field.Parent.Get<ObjectEffectorDeformer>()!.GetType().Name;
        Assert.Equal(new[] { $"[{typeName}] Effector has no EffectorVal: Effector (SceneObject)" }, field.Fixture.Log.TextsAt(LogLevel.Warning));
        Assert.Equal(before, Value(kind, field.Children[0]));
        AssertNoError(field);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_destroyed_child_is_skipped_and_the_others_go_on(string kind)
    {
        using EffectorField field = Make(kind, _ => { }, _ => { }, Vector3.UnitX, -Vector3.UnitX);
        // Two steps take both children 0.36 of the way, so the survivor still has some way to go
        // when its sibling is destroyed.
        field.Follow(AtOrigin(2));
        Vector3 second = Value(kind, field.Children[1]);
        Vector3 gone = Value(kind, field.Children[0]);

        field.Children[0].Owner.Destroy();
        field.Follow(AtOrigin(3));

        Assert.NotEqual(second, Value(kind, field.Children[1]));
        Assert.Equal(gone, Value(kind, field.Children[0]));
        AssertNoWarning(field);
    }

    /// <summary>
    /// Two frames of 0.02 s set the expected value, 0.36 of the way, and one frame of 0.04 s has to
    /// reach it. A deformer that ran once a frame with the fixed step would stop at 0.2.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_frame_of_two_physics_steps_deforms_twice(string kind)
    {
        using EffectorField twoFrames = Make(kind, _ => { }, _ => { }, Vector3.UnitX);
        twoFrames.Follow(AtOrigin(2));
        Vector3 expected = Value(kind, twoFrames.Children[0]);
        // Closes the first world before the second is made. The using declaration disposes it
        // again at the end, so Dispose has to accept a second call.
        twoFrames.Dispose();

        using EffectorField oneFrame = Make(kind, _ => { }, _ => { }, Vector3.UnitX);
        oneFrame.Fixture.Step(1, 2 * EffectorField.STEP);

        Assert.Equal(2, oneFrame.Fixture.World.Time.PhysicsStepCount);
        AssertValues(kind, new[] { expected }, new[] { Value(kind, oneFrame.Children[0]) });
    }

    [Fact]
    public void A_deformer_added_at_run_time_with_its_fields_set_records_and_deforms_from_the_next_frame()
    {
        using var fixture = new FrameworkWorld();
        var parent = new SceneObject("Field");
        Transform child = new SceneObject("Child", parent.Transform).Transform;
        child.LocalPosition = Vector3.UnitX;
        var effector = new SceneObject("Effector");
        effector.Attach<EffectorVal>(Jumping);
        fixture.Step(5, EffectorField.STEP);

        // The effector is set inside the attach action, so it is in place when the next frame
        // records the child's scale. That one frame, at the jumping speed, takes Y from 1 to 2.
        parent.Attach<ObjectScaleEffectorDeformer>(d => d.Effector = effector);
        fixture.Step(1, EffectorField.STEP);

        AssertValues("added at run time", new[] { new Vector3(1f, 2f, 1f) }, new[] { child.LocalScale });
        Assert.Empty(fixture.Log.TextsAt(LogLevel.Warning));
    }

    /// <summary>Makes the row's field, gives each child its start value, and follows the effector's path.</summary>
    private static EffectorField Run<T>(Case<T> row, Action<Transform, Vector3> setStart) where T : ObjectEffectorDeformer, new()
    {
        // Making the field runs no frame, so the starts written below come before the deformer's
        // first step. The caller owns the returned field and disposes it.
        EffectorField field = EffectorField.Make(row.Deformer, row.Effector, row.ChildAt);
        // Counts by ChildStart and not by the children, so the transform rows can leave it empty.
        for (int i = 0; i < row.ChildStart.Length; i++)
        {
            setStart(field.Children[i], row.ChildStart[i]);
        }

        field.Follow(row.Path);
        return field;
    }

    private static void AssertValues(string name, Vector3[] expected, IEnumerable<Vector3> actual)
    {
        Vector3[] seen = actual.ToArray();
        Assert.Equal(expected.Length, seen.Length);
        for (int i = 0; i < seen.Length; i++)
        {
            // A NaN distance is not below the tolerance, so a NaN value fails too.
            Assert.True(Vector3.Distance(expected[i], seen[i]) < TOLERANCE, $"{name}: child {i} is {seen[i]}, expected {expected[i]}");
        }
    }

    /// <summary>
    /// Logged errors and exceptions count too, so a deformer that failed and left its children at
    /// the start can't pass a row that expects them there.
    /// </summary>
    private static void AssertNoWarning(EffectorField field) =>
        Assert.DoesNotContain(field.Fixture.Log.Entries, e => e.Level is LogLevel.Warning or LogLevel.Error or LogLevel.Exception);

    private static void AssertNoError(EffectorField field) =>
        Assert.DoesNotContain(field.Fixture.Log.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
}
