/*
 * Checks how a trail gains, drops and styles its points, and how quality levels are switched.
 * Trail tests move the object, step the world and read the point list, so a position matters only
 * if it is in place when a step runs. The quality test reads the names, change events and warnings
 * of the world's quality settings.
 */
using System.Numerics;
using Platform.Diagnostics;
using Platform.Effects;
using Platform.Tests.Support;

namespace Platform.Tests.Effects;

public class TrailAndQualityTests : WorldTest
{
    [Fact]
    public void A_trail_adds_points_by_distance_and_drops_them_by_age()
    {
        Trail trail = new SceneObject(World, "Streak").Attach<Trail>(t =>
        {
            t.MinDistance = 0.5f;
            t.PointLifetime = 0.3f;
        });

        var counts = new List<int>();
        // Points are added at 0, 0.6 and 1.2, each at least 0.5 from the last one added; 0.2 and
        // 0.7 are too close. The object then rests so that points only age: the first is still
        // there at 0.30 s and gone at 0.35 s, in the eighth step, and the second goes two steps
        // later.
        foreach (float x in new[] { 0f, 0.2f, 0.6f, 0.7f, 1.2f, 1.2f, 1.2f, 1.2f, 1.2f, 1.2f, 1.2f })
        {
            trail.Transform.Position = new Vector3(x, 0f, 0f);
            World.Step(0.05f);
            counts.Add(trail.Points.Count);
        }

        Assert.Equal(new[] { 1, 1, 2, 2, 3, 3, 3, 2, 2, 1, 1 }, counts);
    }

    [Fact]
    public void Switching_a_trail_on_clears_its_old_points_so_it_starts_at_the_object()
    {
        Trail trail = new SceneObject(World, "Streak").Attach<Trail>();
        for (int i = 0; i < 5; i++)
        {
            trail.Transform.Position = new Vector3(i, 0f, 0f);
            World.Step(0.02f);
        }

        trail.Enabled = false;
        // The jump happens while the trail is off. If the old points survived, the ribbon would
        // stretch from 4 to 20.
        trail.Transform.Position = new Vector3(20f, 0f, 0f);
        trail.Enabled = true;
        World.Step(0.02f);

        Assert.Equal(new[] { new Vector3(20f, 0f, 0f) }, trail.Points.Select(p => p.Position));
    }

    [Fact]
    public void The_ribbon_narrows_and_fades_with_age()
    {
        Trail trail = new SceneObject(World, "Streak").Attach<Trail>();

        // With default settings the width halves from 0.2 to 0.1 at 0.25, and alpha reaches 0 at
        // 0.5.
        Assert.Equal(0.2f, trail.At(0f).Width, 1e-6f);
        Assert.Equal(0.1f, trail.At(0.25f).Width, 1e-6f);
        Assert.Equal(0f, trail.At(0.5f).Color.A, 1e-6f);
    }

    [Fact]
    public void Quality_levels_come_in_order_switch_by_index_and_refuse_an_index_out_of_range()
    {
        var changes = new List<int>();
        World.Quality.Changed += changes.Add;

        Assert.Equal(new[] { "Low", "Medium", "High" }, World.Quality.Names);
        Assert.Equal("High", World.Quality.CurrentName);
        World.Quality.SetLevel(1);
        // Valid indices are 0 to 2. Both 3 and -1 are refused with a warning each, raise no change
        // event and leave the level as it was, so the recorded changes are just 1 and 0.
        World.Quality.SetLevel(3);
        World.Quality.SetLevel(-1);
        World.Quality.SetLevel(0);

        Assert.Equal(new[] { 1, 0 }, changes);
        Assert.Equal(2, Logged.Count(LogLevel.Warning));
        Assert.Equal((0.5f, false, false), (World.Quality.ParticleDensity, World.Quality.ImageEffects, World.Quality.Shadows));
    }
}
