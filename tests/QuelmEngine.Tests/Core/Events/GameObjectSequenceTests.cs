/*
 * Checks GameObjectSequence, which shows one object of a list at a time and moves on after a
 * delay, starting over at the end. Each test attaches it to a scene object, steps the world in
 * fixed frames and samples which objects are active. The list is set in the Attach callback
 * because the sequence starts during attaching.
 */
using Platform;

namespace QuelmEngine.Tests;

public class GameObjectSequenceTests
{
    // A frame of 1/16 s: the 0.3 s wait ends in the fifth frame, and the change comes at that frame's end.
    private const float FRAME = 1f / 16f;

    [Fact]
    public void Three_objects_show_in_turn_each_for_the_delay_and_the_rest_of_that_frame()
    {
        using var fixture = new FrameworkWorld();
        SceneObject[] objects = { new("One"), new("Two"), new("Three") };

        new SceneObject("Sequence").Attach<GameObjectSequence>(s => s._gameObjects = objects);

        // Sampled before any step: the first object is already the only active one.
        var shown = new List<string> { Active(objects) };
        for (int frame = 1; frame <= 20; frame++)
        {
            fixture.Step(1, FRAME);
            shown.Add(Active(objects));
        }

        // Four frames make 0.25 s and five make 0.3125 s, so changes fall on frames 5, 10, 15 and
        // 20. The first word is the sample taken before frame 1.
        Assert.Equal(
            "One One One One One Two Two Two Two Two Three Three Three Three Three One One One One One Two",
            string.Join(" ", shown));
    }

    [Fact]
    public void Missing_and_destroyed_entries_are_passed_over_without_waiting()
    {
        using var fixture = new FrameworkWorld();
        var gone = new SceneObject("Gone");
        gone.Destroy();
        SceneObject?[] objects = { new SceneObject("One"), null, gone, new SceneObject("Four") };

        new SceneObject("Sequence").Attach<GameObjectSequence>(s => s._gameObjects = objects);

        var shown = new List<string>();
        for (int frame = 1; frame <= 10; frame++)
        {
            fixture.Step(1, FRAME);
            shown.Add(Active(objects));
        }

        // The change from One to Four takes place within frame 5, so the two absent entries
        // between them cost no frame.
        Assert.Equal("One One One One Four Four Four Four Four One", string.Join(" ", shown));
    }

    [Fact]
    public void A_list_with_nothing_present_stops_the_sequence()
    {
        using var fixture = new FrameworkWorld();
        var gone = new SceneObject("Gone");
        gone.Destroy();

        new SceneObject("Sequence").Attach<GameObjectSequence>(s => s._gameObjects = new SceneObject?[] { null, gone });
        fixture.Step(3, FRAME);

        // With nothing to show there is never a wait, so a routine that kept looping would not
        // return control; it has to end.
        Assert.Equal(0, fixture.World.Routines.RunningCount);
    }

    [Fact]
    public void Disabling_stops_the_sequence_and_enabling_starts_over()
    {
        using var fixture = new FrameworkWorld();
        SceneObject[] objects = { new("One"), new("Two") };
        GameObjectSequence sequence = new SceneObject("Sequence").Attach<GameObjectSequence>(s => s._gameObjects = objects);
        // Six frames go just past the change at frame 5, so the second object is showing when the
        // sequence is disabled.
        fixture.Step(6, FRAME);
        Assert.Equal("Two", Active(objects));

        sequence.Enabled = false;
        fixture.Step(10, FRAME);
        Assert.Equal("Two", Active(objects));

        sequence.Enabled = true;
        // No step comes in between, so enabling itself must show the first object again.
        Assert.Equal("One", Active(objects));
    }

    /// <summary>
    /// Names are joined with "+", so two objects active at once would read "One+Two" and fail the
    /// comparison. IsAlive comes first because entries may be null or destroyed.
    /// </summary>
    private static string Active(SceneObject?[] objects) =>
        string.Join("+", objects.Where(o => o.IsAlive() && o!.Active).Select(o => o!.Name));
}
