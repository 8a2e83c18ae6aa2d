/*
 * Checks that ScalePopper enlarges an object and returns it exactly to its starting scale, calling
 * the end callback once. Two ways of use are covered: the static Pop, whose popper is gone by the
 * time it ends, and a popper placed on an object, which is triggered repeatedly and stays. Time
 * moves only through world.Step, so each test chooses its frame length.
 */
using System.Numerics;
using Platform;
using Platform.Diagnostics;
using QuelmEngine;

namespace Game.Tests.Hud;

public sealed class ScalePopperTests
{
    private const float FRAME = 1f / 60f;
    /// <summary>
    /// A different value on each axis exposes a pop that applies one axis to all or resets the
    /// scale to one.
    /// </summary>
    private static readonly Vector3 Base = new(1f, 2f, 3f);

    /// <summary>
    /// The expected end is the sum of both durations, for example 0.1 + 0.2 = 0.3. The 0.035 step
    /// does not divide that evenly: eight steps reach 0.28 and nine reach 0.315, inside the
    /// one-step allowance.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.2f, Easing.EaseType.EaseInSine, FRAME, 0.2f)]
    [InlineData(0.1f, 0.2f, Easing.EaseType.EaseInSine, FRAME, 0.3f)]
    [InlineData(0.1f, 0.2f, Easing.EaseType.EaseOutSine, FRAME, 0.3f)]
    [InlineData(0.1f, 0.2f, Easing.EaseType.EaseOutSine, 0.035f, 0.3f)]
    [InlineData(0.1f, 0f, Easing.EaseType.EaseInSine, FRAME, 0.1f)]
    [InlineData(0.1f, 0f, Easing.EaseType.EaseOutBack, FRAME, 0.1f)]
    [InlineData(0f, 0f, Easing.EaseType.Linear, FRAME, 0f)]
    public void A_pop_ends_once_with_its_object_back_at_its_scale_and_no_popper_left(
        float popTime, float unpopTime, Easing.EaseType unpopEasing, float step, float expectedEnd)
    {
        using var log = Log.Capture();
        var world = new World().MakeCurrent();
        var item = new SceneObject(world, "Item");
        item.Transform.LocalScale = Base;
        int ended = 0;
        float endedAt = -1f;

        ScalePopper.Pop(item, 2f, popTime, unpopTime, Easing.EaseType.EaseInSine, unpopEasing, () =>
        {
            ended++;
            endedAt = world.Time.GameTime;
            // The popper must already be off the object when the callback runs, so a callback may
            // start another pop.
            Assert.Null(item.Get<ScalePopper>());
        });
        float peak = 0f;
        for (int frame = 0; frame < 60; frame++)
        {
            world.Step(step);
            Vector3 scale = item.Transform.LocalScale;
            // Zero durations are among the rows, and dividing by one could give NaN.
            Assert.False(float.IsNaN(scale.X));
            peak = MathF.Max(peak, scale.X);
        }

        Assert.Equal(1, ended);
        // A curve that peaks when the unpop time is up (out-sine) must still end then, not when it next dips to 1.
        Assert.InRange(endedAt, expectedEnd, expectedEnd + step + 1e-4f);
        Assert.Equal(Base, item.Transform.LocalScale);
        Assert.Empty(item.GetAll<ScalePopper>());
        // The base X is 1 and the pop scale 2, so even the overshooting out-back curve must stay
        // within 1 and 2.
        Assert.InRange(peak, 1f, 2f);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void With_no_pop_time_the_first_frame_is_already_at_the_pop_scale()
    {
        var world = new World().MakeCurrent();
        var item = new SceneObject(world, "Item");
        item.Transform.LocalScale = Base;

        ScalePopper.Pop(item, 2f, 0f, 0.2f, Easing.EaseType.EaseInSine, Easing.EaseType.EaseInSine, null);
        world.Step(FRAME);

        Assert.Equal(2f * Base.Y, item.Transform.LocalScale.Y, 1);
        // A sine ease-in has barely moved after one frame of 0.2 s: 1 - cos(0.131) is about 0.009,
        // which puts Y near 3.983, just over the bound of 3.98.
        Assert.True(item.Transform.LocalScale.Y > 1.99f * Base.Y);
    }

    [Fact]
    public void A_placed_popper_pops_each_time_it_is_triggered_and_each_end_callback_runs_once()
    {
        var world = new World().MakeCurrent();
        var item = new SceneObject(world, "Item");
        ScalePopper popper = item.Attach<ScalePopper>(p => p._popTime = 0.1f);
        var ends = new List<string>();

        popper.TriggerPop(() => ends.Add("first"));
        // A single step as long as the pop time must land on the peak itself.
        world.Step(0.1f);
        Assert.Equal(2f, item.Transform.LocalScale.X, 3);
        world.Step(0.3f);
        Assert.Equal(new[] { "first" }, ends);
        Assert.Equal(Vector3.One, item.Transform.LocalScale);

        popper.TriggerPop(() => ends.Add("second"));
        // Half the pop time, so the second pop is caught on its way up.
        world.Step(0.05f);
        Assert.True(popper._isPopping);
        Assert.InRange(item.Transform.LocalScale.X, 1.01f, 1.99f);
        world.Step(0.3f);

        Assert.Equal(new[] { "first", "second" }, ends);
        // Unlike one added by Pop, a placed popper must survive its pops.
        Assert.Same(popper, item.Get<ScalePopper>());
    }
}
