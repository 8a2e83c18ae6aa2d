using System.Numerics;
using Platform;
using Platform.Maths;
using Platform.Physics;

namespace Game.Tests.AI;

public sealed class CleanerSteeringTests
{
    // The cleaner at the origin, its steering point 10 units ahead along +Z: the fan's angles are about +Z.
    private static readonly Vector3 Origin = Vector3.Zero;
    private static readonly Vector3 Steering = new(0f, 0f, 10f);

    /// <summary>Answers each heading's first ray from a table (share of the reach, or free) and records the angles.</summary>
    private sealed class TableRays : ISteeringRays
    {
        private readonly Func<float, float?> _firstShare;
        private readonly Func<float, float?> _secondShare;
        private readonly Func<float, Vector3?>? _firstPoint;
        private float _lastAngle;
        private bool _nextIsFirst = true;

        public TableRays(Func<float, float?> firstShare, Func<float, float?>? secondShare = null, Func<float, Vector3?>? firstPoint = null)
        {
            _firstShare = firstShare;
            _secondShare = secondShare ?? (_ => null);
            _firstPoint = firstPoint;
        }

        public List<float> Angles { get; } = new();

        public bool Cast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 point)
        {
            float? share;
            if (_nextIsFirst)
            {
                _lastAngle = MathF.Round(VectorMath.SignedAngle(Vector3.UnitZ, direction, Vector3.UnitY), 3);
                Angles.Add(_lastAngle);
                share = _firstShare(_lastAngle);
            }
            else
            {
                share = _secondShare(_lastAngle);
            }

            bool first = _nextIsFirst;
            _nextIsFirst = !_nextIsFirst;
            distance = (share ?? 0f) * maxDistance;
            point = first && _firstPoint?.Invoke(_lastAngle) is { } reported ? reported : origin + direction * distance;
            return share is not null;
        }
    }

    private static CleanerSteering.FanChoice Fan(TableRays rays) =>
        CleanerSteering.ChooseDirection(rays, Origin, Steering, Quaternion.Identity);

    private static Vector3 Heading(float degrees) => Rotations.Rotate(Rotations.AxisAngle(Vector3.UnitY, degrees), Vector3.UnitZ);

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void With_nothing_in_the_way_every_heading_counts_as_clear_so_the_sweep_widens_at_once_and_the_one_nearest_the_line_wins()
    {
        var rays = new TableRays(_ => null);

        CleanerSteering.FanChoice choice = Fan(rays);

        // Each free heading scores about 97 to 100, a new best until the line is passed: 9° is the sweep's nearest.
        Assert.Equal(new[] { -90f, -71f, -51f, -31f, -11f, 9f, 29f, 49f, 69f, 89f }, rays.Angles);
        Assert.Equal(9f, choice.angle);
        AssertNear(Heading(9f), choice.direction);
    }

    [Fact]
    public void Each_new_best_above_the_threshold_widens_the_step_by_a_degree_up_to_twenty()
    {
        // The steering point hidden from every stop. −90° is a best of 32, too low to widen; −72° (46.6) widens to 19;
        // −53° (40.2) is above the threshold but no new best, so it does not; −34° and −14° widen to 20 and no further;
        // the free 6° is the last best (69.8).
        var shares = new Dictionary<float, float> { [-90f] = 0.5f, [-72f] = 0.7f, [-53f] = 0.6f, [-34f] = 0.8f, [-14f] = 0.9f };
        var rays = new TableRays(c => shares.TryGetValue(c, out float s) ? s : c < 0f ? 0.05f : null, _ => 0.2f);

        CleanerSteering.FanChoice choice = Fan(rays);

        Assert.Equal(new[] { -90f, -72f, -53f, -34f, -14f, 6f, 26f, 46f, 66f, 86f }, rays.Angles);
        Assert.Equal(6f, choice.angle);
    }

    [Fact]
    public void Of_equal_scores_the_first_heading_of_the_sweep_wins()
    {
        // Every way is blocked close by; the hits at ±18° are a little farther and score 36.4 each, above the others'
        // 33.5 at most and below the widening threshold, so the sweep stays symmetric.
        var rays = new TableRays(c => MathF.Abs(c) == 18f ? 0.1f : 0.05f);

        CleanerSteering.FanChoice choice = Fan(rays);

        Assert.Equal(-18f, choice.angle);
        AssertNear(Heading(-18f), choice.direction);
    }

    [Theory]
    // A first ray running 82 % of the way or more is taken as it is.
    [InlineData(0.82f, 36f, 36f)]
    [InlineData(0.95f, -54f, -54f)]
    // One that meets nothing runs the whole way: the one open heading among blocked ones wins and is taken as it is.
    [InlineData(null, 36f, 36f)]
    [InlineData(null, -54f, -54f)]
    // A shorter one is kept when the steering point still lies ahead of where it stopped.
    [InlineData(0.5f, 36f, 36f)]
    public void The_best_heading_is_kept_when_its_ray_runs_far_or_the_target_lies_ahead_of_its_stop(
        float? share, float angle, float expectedHeading)
    {
        // Every other heading is blocked close by.
        var rays = new TableRays(c => c == angle ? share : 0.05f, c => null);

        CleanerSteering.FanChoice choice = Fan(rays);

        Assert.Equal(angle, choice.angle);
        AssertNear(Heading(expectedHeading), choice.direction);
    }

    [Fact]
    public void A_blocked_heading_whose_stop_sees_the_target_off_to_the_side_turns_away_from_it()
    {
        // The hit is reported well to the right of the line and level with the steering point.
        var hitPoint = new Vector3(8f, 0f, 10f);
        var rays = new TableRays(c => c == 36f ? 0.5f : 0.05f, firstPoint: c => c == 36f ? hitPoint : null);

        CleanerSteering.FanChoice choice = Fan(rays);

        // v points from the stop to the steering point, along −X; n · v = 0 < 0.5, so the cleaner heads −v, along +X.
        Assert.Equal(36f, choice.angle);
        AssertNear(Vector3.UnitX, choice.direction);
    }

    [Fact]
    public void A_steering_point_hidden_from_where_a_ray_stops_scores_that_heading_lower()
    {
        // Every way is open, so the sweep widens to 20° at once; every second ray is blocked short except the one from
        // +49°, whose free sight adds 30 and outweighs the nearer headings' straightness.
        var rays = new TableRays(_ => null, c => c == 49f ? null : 0.2f);

        CleanerSteering.FanChoice choice = Fan(rays);

        Assert.Equal(49f, choice.angle);
    }

    [Fact]
    public void In_a_room_the_rays_skip_the_tool_layer_and_stop_at_the_wall()
    {
        var world = new World().MakeCurrent();
        var wall = new SceneObject(world, "Wall");
        wall.Transform.Position = new Vector3(0f, 1f, 5f);
        wall.Attach<BoxCollider>(b => b.Size = new Vector3(4f, 2f, 0.5f));
        var toolVolume = new SceneObject(world, "NozzleVolume") { Layer = 2 };
        toolVolume.Transform.Position = new Vector3(0f, 1f, 2f);
        toolVolume.Attach<SphereCollider>(c => c.Radius = 0.5f);
        var zone = new SceneObject(world, "Zone");
        zone.Transform.Position = new Vector3(0f, 1f, 3.5f);
        zone.Attach<SphereCollider>(c =>
        {
            c.Radius = 0.5f;
            c.IsTrigger = true;
        });
        world.Step(0.02f);
        var rays = new PhysicsSteeringRays(world.Physics);

        Assert.True(rays.Cast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, 10f, out float distance, out Vector3 point));
        Assert.Equal(4.75f, distance, 3);
        AssertNear(new Vector3(0f, 1f, 4.75f), point);
        Assert.False(rays.Cast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, 4f, out _, out _));
    }

    [Theory]
    [InlineData(0, new[] { 3, 7, 11 })]
    [InlineData(1, new[] { 2, 6, 10 })]
    [InlineData(2, new[] { 1, 5, 9 })]
    public void Cleaners_cast_on_steps_phased_by_their_id_once_in_four(int id, int[] casting)
    {
        IEnumerable<int> steps = Enumerable.Range(1, 12).Where(s => CleanerSteering.CastsThisStep(id, s, 0, slow: false));

        Assert.Equal(casting, steps);
    }

    [Fact]
    public void In_the_slow_case_a_cleaner_casts_once_every_sixty_four_frames()
    {
        IEnumerable<int> frames = Enumerable.Range(0, 200).Where(f => CleanerSteering.CastsThisStep(1, f, f, slow: true));

        Assert.Equal(new[] { 62, 126, 190 }, frames);
    }

    [Theory]
    [InlineData(3f, 1f)]
    [InlineData(6f, 2f)]
    [InlineData(20f, 2f)]
    [InlineData(1.854f, 0.618f)]
    [InlineData(0.5f, 0.618f)]
    public void The_speed_factor_is_a_third_of_the_distance_within_its_bounds(float distance, float factor)
    {
        Assert.Equal(factor, CleanerSteering.SpeedFactor(distance), 4);
    }

    [Theory]
    // Gravity dominates: at factor 1 the move (0.112, −9.81, 0) is cut to length 8, shrinking its horizontal part too.
    [InlineData(1f, false, 0.091718f, -7.99948f)]
    [InlineData(2f, false, 0.183399f, -7.99790f)]
    [InlineData(2f, true, 0.296613f, -7.99450f)]
    // Slow enough to stay under 8: the factor twice over, and the bag-carrying pace on top.
    [InlineData(0.7f, false, 0.055113f, -6.867f)]
    [InlineData(0.7f, true, 0.089174f, -6.867f)]
    public void The_step_move_scales_twice_by_the_factor_and_is_clamped_to_eight(float factor, bool bags, float x, float y)
    {
        Vector3 move = CleanerSteering.StepDisplacement(Vector3.UnitX, 0.112476f, factor, -9.81f, bags);

        Assert.InRange(move.X, x - 1e-4f, x + 1e-4f);
        Assert.InRange(move.Y, y - 1e-3f, y + 1e-3f);
        Assert.Equal(0f, move.Z);
        Assert.True(move.Length() <= 8f + 1e-4f);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.6f, -0.8f)]
    public void A_cleaner_faces_the_way_it_moves(float x, float z)
    {
        var heading = new Vector3(x, 0f, z);

        Quaternion facing = Rotations.AxisAngle(Vector3.UnitY, CleanerSteering.FacingAngle(heading) - 90f);

        AssertNear(heading, Rotations.Rotate(facing, Vector3.UnitZ));
    }
}
