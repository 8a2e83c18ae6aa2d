/*
 * Exercises two mesh deformers, one driven by a curve over height and one blending towards a
 * target mesh, inside a small simulated world. A test builds a mesh, puts it on a drawer with
 * Drawn, and sets up the deformer in the Attach callback, so its settings are in place before the
 * first step. After stepping the world, it reads the mesh back from the drawer, since the curve
 * deformer puts its own mesh there in place of the one it was given. The cases that refuse to
 * deform are judged by the fixture's log as well.
 */
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Diagnostics;
using Platform.Maths;
using Platform.Rendering;

namespace QuelmEngine.Tests.Presentation.Meshes;

/// <summary>The curve deformer on the physics step and the blend shape each frame, on small meshes, at 0.02 s a frame.</summary>
public sealed class VertexDeformerTests : IDisposable
{
    private const float STEP = 0.02f;
    private const float TOLERANCE = 1e-4f;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a case starts with its own
    /// world and an empty log.
    /// </summary>
    private readonly FrameworkWorld _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// A null mesh is allowed and gives a drawer with nothing to draw, which the refusal cases rely
    /// on.
    /// </summary>
    private static SceneObject Drawn(string name, Mesh? mesh)
    {
        var shape = new SceneObject(name);
        shape.Attach<MeshDrawer>(d => d.Mesh = mesh);
        return shape;
    }

    /// <summary>Three vertices one above another at heights 1, 2 and 3, all above 0.</summary>
    private static Mesh Column() => new("Column")
    {
        Vertices = new[] { new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 0f), new Vector3(0f, 3f, 1f) },
        Triangles = new[] { 0, 1, 2 },
    };

    /// <summary>
    /// The value equals the position along the curve, so an expected offset is simply the
    /// multiplier times the fraction of height.
    /// </summary>
    private static KeyframeCurve Rising() => KeyframeCurve.Linear(0f, 0f, 1f, 1f);

    public static TheoryData<CurveShapeDeformer.Axis, Vector3> Axes => new()
    {
        { CurveShapeDeformer.Axis.X, Vector3.UnitX },
        { CurveShapeDeformer.Axis.Y, Vector3.UnitY },
        { CurveShapeDeformer.Axis.Z, Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(Axes))]
    public void The_curve_moves_each_vertex_along_the_axis_by_its_height_measured_from_0_for_a_mesh_above_it(CurveShapeDeformer.Axis axis, Vector3 along)
    {
        Mesh shared = Column();
        // A copy is needed because the mesh hands out its working array: compared with itself, it
        // would match even after being moved in place.
        Vector3[] before = (Vector3[])shared.Vertices.Clone();
        SceneObject bent = Drawn("Bent", shared);
        CurveShapeDeformer deformer = bent.Attach<CurveShapeDeformer>(d =>
        {
            d.DeformAxis = axis;
            d.Refinecurve = Rising();
            d.Multiplier = 2f;
        });

        // Several steps show that offsets don't pile up. The top vertex is still moved by 2 after
        // three steps, not by 6.
        _fixture.Step(3, STEP);

        Mesh own = bent.Get<MeshDrawer>()!.Mesh!;
        Assert.NotSame(shared, own);
        Assert.Equal(before, shared.Vertices);
        // The lowest vertex is at 1, yet the range starts at 0, because the origin height is taken
        // into the range.
        Assert.Equal((0f, 3f), (deformer.smallestY, deformer.largestY));
        // Heights 1, 2, 3 over a range from 0 to 3: a third, two thirds and all of the multiplier.
        for (int i = 0; i < 3; i++)
        {
            // For axis Y the lowest vertex goes from 1 to 1 + 2 / 3, about 1.667. The fraction
            // comes from the undeformed height, so moving along Y doesn't feed back into it.
            AssertClose(before[i] + along * (2f * (i + 1) / 3f), own.Vertices[i], $"{axis} vertex {i}");
        }

        // This bites for axis Y, where the top rises from 3 to 5 and bounds left from before the
        // bend would still end at 3. Along X and Z the greatest height stays 3.
        Assert.Equal(own.Vertices.Max(v => v.Y), own.Bounds.Max.Y, 4);
    }

    /// <summary>
    /// Every vertex is at height 0, so the height range is empty and a plain division by it would
    /// give 0 / 0.
    /// </summary>
    [Fact]
    public void A_flat_floor_at_its_origin_height_moves_as_a_whole_by_the_curve_at_0_and_stays_finite()
    {
        Mesh floor = FlatMeshCreator.CreateMesh(new FlatMeshCreator.MeshParameters { _meshSize = new Vector2(4f, 4f), _xAxis = Vector3.UnitX, _yAxis = Vector3.UnitZ }, out _)!;
        SceneObject plate = Drawn("Plate", floor);
        plate.Attach<CurveShapeDeformer>(d =>
        {
            // The key at 0 is not zero, so the chosen end of the curve shows: 0.5 * 2 lifts the
            // floor by 1, while the key at 1 would leave it at 0.
            d.Refinecurve = new KeyframeCurve(new CurveKey(0f, 0.5f), new CurveKey(1f, 0f));
            d.Multiplier = 2f;
            d.RecalculateNormals = true;
        });

        _fixture.Step(5, STEP);

        Mesh own = plate.Get<MeshDrawer>()!.Mesh!;
        Assert.All(own.Vertices, v => Assert.Equal(1f, v.Y, 5));
        // An even lift keeps the floor level, so recalculated normals must still point up. A NaN
        // component would fail here too, because AssertClose rejects it.
        Assert.All(own.Normals, n => AssertClose(Vector3.UnitY, n, "normal"));
        Assert.DoesNotContain(_fixture.Log.Entries, e => e.Level is LogLevel.Warning or LogLevel.Error or LogLevel.Exception);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Recalculated_normals_tilt_with_the_bend_and_otherwise_stay(bool recalculate)
    {
        // A strip standing from y = -1.5 to 1.5 facing -Z, bent along Z in proportion to height: dz/dy = 3 / 3.
        Mesh strip = FlatMeshCreator.CreateMesh(new FlatMeshCreator.MeshParameters { _meshSize = new Vector2(0.6f, 3f), _quadSize = new Vector2(0.1f, 0.1f) }, out _)!;
        SceneObject bent = Drawn("Strip", strip);
        bent.Attach<CurveShapeDeformer>(d =>
        {
            d.DeformAxis = CurveShapeDeformer.Axis.Z;
            d.Refinecurve = Rising();
            d.Multiplier = 3f;
            d.RecalculateNormals = recalculate;
        });

        _fixture.Step(2, STEP);

        Mesh own = bent.Get<MeshDrawer>()!.Mesh!;
        // The offset is (y + 1.5) / 3 * 3, so the bent surface is z = y + 1.5. Its normal on the
        // side facing -Z is (0, 1, -1) before normalising.
        Vector3 expected = recalculate ? Vector3.Normalize(new Vector3(0f, 1f, -1f)) : -Vector3.UnitZ;
        // Normalising first means the direction is compared and the stored length is not.
        Assert.All(own.Normals, n => AssertClose(expected, Vector3.Normalize(n), "normal"));
        // Checks the bend itself in both cases: at the top, y = 1.5, the fraction is 1 and the
        // offset is the full multiplier of 3.
        AssertClose(new Vector3(-0.3f, 1.5f, 3f), own.Vertices[0], "top-left corner");
    }

    [Fact]
    public void A_static_bend_is_made_once_and_an_empty_curve_rises_to_half()
    {
        SceneObject bent = Drawn("Bent", Column());
        // Refinecurve is left unset, so the deformer has to supply the keys that are checked
        // below.
        CurveShapeDeformer deformer = bent.Attach<CurveShapeDeformer>(d => d.isStatic = true);
        _fixture.Step(1, STEP);
        // Cloned so that a later write into the same array would show up as a difference.
        Vector3[] once = (Vector3[])bent.Get<MeshDrawer>()!.Mesh!.Vertices.Clone();

        // Set after the single bend has been made. If the bend were made again, the top vertex
        // would go to 3 + 0.5 * 10 = 8.
        deformer.Multiplier = 10f;
        _fixture.Step(5, STEP);

        Assert.Equal(new[] { new CurveKey(0f, 0f), new CurveKey(1f, 0.5f) }, deformer.Refinecurve.CopyKeys());
        Assert.Equal(once, bent.Get<MeshDrawer>()!.Mesh!.Vertices);
        // Height 3 is the top of the range, so the curve gives 0.5 and the vertex ends at 3.5 with
        // X and Z untouched.
        AssertClose(new Vector3(0f, 3.5f, 1f), once[2], "top vertex");
    }

    /// <summary>
    /// Factories rather than objects, so that each scene object is made in the test body, when the
    /// fixture already exists.
    /// </summary>
    public static TheoryData<string, Func<SceneObject>> Meshless => new()
    {
        { "no drawer", () => new SceneObject("Bare") },
        { "a drawer without a mesh", () => Drawn("Bare", null) },
    };

    [Theory]
    [MemberData(nameof(Meshless))]
    public void Without_a_mesh_each_vertex_deformer_warns_once_and_does_nothing(string name, Func<SceneObject> make)
    {
        SceneObject bare = make();
        bare.Attach<CurveShapeDeformer>();
        // The target is usable, so the missing mesh on the object itself is the one thing left to
        // complain about.
        bare.Attach<SimpleBlendShape>(b => b.targetMeshObject = Drawn("Target", Column()));

        _fixture.Step(60, STEP);

        // The exact list proves one warning from each deformer over 60 steps, in the order they
        // were attached.
        Assert.Equal(new[] { "[CurveShapeDeformer] No mesh on Bare (SceneObject)", "[SimpleBlendShape] No mesh on Bare (SceneObject)" }, _fixture.Log.TextsAt(LogLevel.Warning));
        Assert.True(bare.Get<MeshDrawer>()?.Mesh is null, name);
        Assert.DoesNotContain(_fixture.Log.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
    }

    /// <summary>A triangle whose normals point along +X, and a target triangle elsewhere whose normals point along +Y.</summary>
    private static (Mesh Shape, Mesh Target) BlendPair(int targetVertices = 3, bool normals = true)
    {
        var shape = new Mesh("Shape")
        {
            Vertices = new[] { Vector3.Zero, Vector3.UnitY, Vector3.UnitX },
            Normals = normals ? new[] { Vector3.UnitX, Vector3.UnitX, Vector3.UnitX } : Array.Empty<Vector3>(),
            Triangles = new[] { 0, 1, 2 },
        };
        // Target vertex i is at (2, 2 + i, 0), away from every shape vertex, so any blend with a
        // weight other than 0 moves all of them.
        var target = new Mesh("Target")
        {
            Vertices = Enumerable.Range(0, targetVertices).Select(i => new Vector3(2f, 2f + i, 0f)).ToArray(),
            Normals = Enumerable.Repeat(Vector3.UnitY, targetVertices).ToArray(),
            Triangles = new[] { 0, 1, 2 },
        };
        return (shape, target);
    }

    /// <summary>
    /// Weight 2 goes past the target: vertex 0 travels from the origin to (4, 4, 0) and its normal
    /// becomes (-1, 2, 0). The target has two vertices more than the shape, and these are ignored.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void The_blend_moves_positions_and_mixes_normals_by_the_unclamped_weight(float weight)
    {
        (Mesh shape, Mesh target) = BlendPair(targetVertices: 5);
        SceneObject blended = Drawn("Blended", shape);
        blended.Attach<SimpleBlendShape>(b =>
        {
            b.targetMeshObject = Drawn("Target", target);
            b.Weight = weight;
        });

        // The second step would expose a blend that starts from its own last result: at weight 0.5
        // vertex 0 would reach (1.5, 1.5, 0) instead of (1, 1, 0).
        _fixture.Step(2, STEP);

        Mesh own = blended.Get<MeshDrawer>()!.Mesh!;
        for (int i = 0; i < 3; i++)
        {
            Vector3 p = shape.Vertices[i];
            AssertClose(p + (new Vector3(2f, 2f + i, 0f) - p) * weight, own.Vertices[i], $"vertex {i} at {weight}");
            AssertClose(new Vector3(1f - weight, weight, 0f), own.Normals[i], $"normal {i} at {weight}");
        }

        // Perpendicular unit normals half blended are not renormalised: their length is the root of a half.
        if (weight == 0.5f)
        {
            Assert.Equal(MathF.Sqrt(0.5f), own.Normals[0].Length(), 5);
        }

        // The source mesh must keep its normals; the expected positions above are worked out from
        // its vertices as well.
        Assert.Equal(Vector3.UnitX, shape.Normals[0]);
    }

    /// <summary>
    /// The first three rows break the path to the target mesh at a different link and share one
    /// warning. The last has a mesh, but 2 vertices can't serve a shape of 3.
    /// </summary>
    public static TheoryData<string, Func<SceneObject?>, string> Unblendable => new()
    {
        { "no target object", () => null, "[SimpleBlendShape] No target mesh; not blending" },
        { "a target without a drawer", () => new SceneObject("Target"), "[SimpleBlendShape] No target mesh; not blending" },
        { "a target drawer without a mesh", () => Drawn("Target", null), "[SimpleBlendShape] No target mesh; not blending" },
        { "a target with fewer vertices", () => Drawn("Target", BlendPair(targetVertices: 2).Target), "[SimpleBlendShape] Target mesh has fewer vertices (2) than the mesh (3); not blending" },
    };

    [Theory]
    [MemberData(nameof(Unblendable))]
    public void Without_a_usable_target_it_warns_once_and_the_mesh_stays_as_it_was(string name, Func<SceneObject?> target, string warning)
    {
        Mesh shape = BlendPair().Shape;
        SceneObject blended = Drawn("Blended", shape);
        blended.Attach<SimpleBlendShape>(b =>
        {
            b.targetMeshObject = target();
            // At full weight a blend that went ahead by mistake would be plain to see, with vertex
            // 0 at (2, 2, 0).
            b.Weight = 1f;
        });

        _fixture.Step(60, STEP);

        Assert.Equal(new[] { warning }, _fixture.Log.TextsAt(LogLevel.Warning));
        Mesh drawn = blended.Get<MeshDrawer>()!.Mesh!;
        // Compares contents, so it holds whether the drawer has the given mesh or an equal copy.
        Assert.True(shape.Vertices.SequenceEqual(drawn.Vertices), name);
        Assert.Equal(shape.Normals, drawn.Normals);
        Assert.DoesNotContain(_fixture.Log.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void When_either_mesh_lacks_normals_only_the_positions_blend(bool targetLacksThem)
    {
        (Mesh shape, Mesh target) = BlendPair(normals: targetLacksThem);
        // Exactly one mesh lacks normals in each case: the shape is built with them when the
        // target is to lose its own, and without them otherwise.
        if (targetLacksThem)
        {
            target.Normals = Array.Empty<Vector3>();
        }

        SceneObject blended = Drawn("Blended", shape);
        blended.Attach<SimpleBlendShape>(b =>
        {
            b.targetMeshObject = Drawn("Target", target);
            b.Weight = 1f;
        });

        _fixture.Step(2, STEP);

        Mesh own = blended.Get<MeshDrawer>()!.Mesh!;
        AssertClose(new Vector3(2f, 2f, 0f), own.Vertices[0], "vertex 0");
        // The shape's own normals stay: three along +X when the target has none, and an empty
        // array when the shape has none.
        Assert.Equal(shape.Normals, own.Normals);
        Assert.DoesNotContain(_fixture.Log.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
    }

    /// <summary>Moves the target's vertices in its own array, as code reshaping it in place would.</summary>
    private static void MoveInPlace(Mesh mesh)
    {
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            mesh.Vertices[i] += Vector3.UnitZ;
        }

        // Writing to array elements does not pass through the Vertices setter, so the mesh is
        // notified separately, after the last write.
        mesh.Touch();
    }

    [Fact]
    public void A_static_blend_is_made_once_from_the_target_as_it_was_at_start()
    {
        (Mesh shape, Mesh target) = BlendPair();
        SceneObject blended = Drawn("Blended", shape);
        SimpleBlendShape blend = blended.Attach<SimpleBlendShape>(b =>
        {
            b.targetMeshObject = Drawn("Target", target);
            b.Weight = 0.5f;
            b.isStatic = true;
        });
        // The one blend happens in this step, so the changes below must come after it.
        _fixture.Step(1, STEP);

        blend.Weight = 1f;
        MoveInPlace(target);
        _fixture.Step(5, STEP);

        // Half way from the origin to (2, 2, 0). Following the new weight would give (2, 2, 0),
        // and following the moved target would add to Z.
        AssertClose(new Vector3(1f, 1f, 0f), blended.Get<MeshDrawer>()!.Mesh!.Vertices[0], "vertex 0");
    }

    [Fact]
    public void A_blend_each_frame_follows_the_weight_but_not_later_changes_of_the_target()
    {
        (Mesh shape, Mesh target) = BlendPair();
        SceneObject blended = Drawn("Blended", shape);
        SimpleBlendShape blend = blended.Attach<SimpleBlendShape>(b => b.targetMeshObject = Drawn("Target", target));
        // The target's vertices have been taken by the end of this step; moving them sooner could
        // change the result.
        _fixture.Step(1, STEP);

        blend.Weight = 1f;
        MoveInPlace(target);
        _fixture.Step(1, STEP);

        // X and Y show that the new weight was used. Z shows that the target was not read again,
        // since its vertices are now at Z = 1.
        AssertClose(new Vector3(2f, 2f, 0f), blended.Get<MeshDrawer>()!.Mesh!.Vertices[0], "vertex 0");
    }

    /// <summary>
    /// A NaN in either vector makes the distance NaN, and NaN &lt; TOLERANCE is false, so the check
    /// fails.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < TOLERANCE, $"{what}: expected {expected}, got {actual}");
}
