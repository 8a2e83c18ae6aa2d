/*
 * Opens the bin's lid once at three different frame lengths and follows it for 12 s, tracking the
 * widest angle and whether the arrow is off when the opening timer runs out.
 */
using Platform;
using Game.Tests.Characters;

namespace Game.Tests.Tools;

public sealed class BinLidTests
{
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(0.25f)]
    public void The_lid_opens_to_at_most_85_degrees_hides_the_arrow_and_closes_again(float step)
    {
        World world = CleanerWorld.Load(pilot: false);
        try
        {
            world.Step(step);
            TrashWithLid bin = TrashWithLid._instance!;
            Transform lid = bin._lid!.Transform;
            // Switched on first, so that finding it off later proves the lid hid it.
            bin._arrow!.Active = true;
            bin.OpenLid();
            float widest = 0f;
            bool arrowHidOnOpenEnd = false;
            for (float t = 0f; t < 12f; t += step)
            {
                // Read before the step, so the one frame in which the timer drops to 0 can be told
                // apart from later ones.
                bool opening = bin._openLidTime > 0f;
                world.Step(step);
                float angle = Angle(lid);
                widest = MathF.Max(widest, angle);
                if (opening && bin._openLidTime == 0f)
                {
                    arrowHidOnOpenEnd = !bin._arrow.Active;
                }
            }

            // The turns are per frame: a second of opening at 60 frames a second turns twice as far as at 30.
            float perFrameSum = 1.618f * 0.5f / step;
            // At steps of 1/60, 1/30 and 0.25 s the sum is about 48.5, 24.3 and 3.2 degrees, and
            // 70% of it must be reached. The top bound allows one turn of 1.618 beyond 85.
            Assert.InRange(widest, MathF.Min(85f, perFrameSum) * 0.7f, 85f + 1.618f);
            Assert.True(arrowHidOnOpenEnd);
            Assert.InRange(Angle(lid), 0f, 1f);
            Assert.Equal(0f, bin._closeLidTime);
            Assert.Equal(0f, bin._closeLidCountdown);
        }
        finally
        {
            world.Shutdown();
        }
    }

    // Degrees above closed, read as the lid's own x angle in [0, 360).
    private static float Angle(Transform lid)
    {
        // A lid slightly past closed reads 359 and becomes -1, which the final 0 to 1 check
        // rejects.
        float x = lid.LocalEulerAngles.X;
        return x > 180f ? x - 360f : x;
    }
}
