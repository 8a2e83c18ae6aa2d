/*
 * Checks that piles come to rest and stay there. The first test samples a stack of ten after every
 * step, tracking its worst drift and the step at which the whole stack first sleeps; the second
 * judges a mixed pile only at the end of its run.
 */
using System.Numerics;
using Platform.Physics;

namespace Platform.Tests.Physics;

/// <summary>Resting piles hold still and go to sleep: a stack of ten is the shape a weak solver loses first.</summary>
public class SettlingTests : PhysicsScene
{
    [Fact]
    public void A_stack_of_ten_unit_boxes_stands_for_ten_seconds_and_sleeps_within_three_seconds_of_landing()
    {
        Floor();
        var boxes = new RigidBody[10];
        for (int i = 0; i < boxes.Length; i++)
        {
            // Each a hair above the last, so the stack lands on its first steps.
            boxes[i] = BoxBody(new Vector3(0f, 0.5f + i * 1.001f, 0f), name: "Box" + i);
        }

        // Stays -1 until all ten sleep in the same step; a stack that never sleeps then fails the
        // range check at the end.
        int asleepAt = -1;
        float worstDrift = 0f;
        for (int step = 1; step <= 500; step++)
        {
            PhysicsSteps(1);
            bool all = true;
            for (int i = 0; i < boxes.Length; i++)
            {
                // Drift is measured from the ideal resting place, not the start: box 9 starts at
                // 9.509 and belongs at 9.5.
                worstDrift = MathF.Max(worstDrift, Vector3.Distance(new Vector3(0f, 0.5f + i, 0f), boxes[i].Position));
                all &= boxes[i].IsSleeping;
            }

            if (all && asleepAt < 0)
            {
                asleepAt = step;
            }

            // Once the whole stack has slept, a single box awake in any later step fails the test.
            Assert.True(all || asleepAt < 0, $"the stack woke at step {step} after sleeping at {asleepAt}");
        }

        Assert.True(worstDrift <= 0.05f, $"a box strayed {worstDrift} from its place");
        Assert.InRange(asleepAt, 1, 150);
    }

    [Theory]
    [InlineData(100, 95)]
    [InlineData(300, 90)]
    public void Most_of_a_pile_of_mixed_items_in_a_pen_is_asleep_after_fifteen_seconds(int items, int percentAsleep)
    {
        List<RigidBody> pile = MixedPen.Build(World, seed: 7, items);

        PhysicsSteps(750);

        int asleep = pile.Count(b => b.IsSleeping);
        // Cross-multiplied to stay in whole numbers: 300 items at 90 percent need 27000 / 100 =
        // 270 asleep.
        Assert.True(asleep * 100 >= items * percentAsleep, $"{asleep} of {items} asleep");
        Assert.All(pile, b => Assert.True(b.Position.Y is > 0f and < 3f, $"{b.Owner.Name} at {b.Position}"));
    }
}
