/*
 * Checks that DelayActive switches its child off when attached and on again only after StartDelay
 * has been called and the delay has run down in world steps. The log is compared as well, since
 * both the start and the activation leave a message.
 */
using Platform;
using Platform.Diagnostics;

namespace QuelmEngine.Tests.Presentation.Effects;

public sealed class DelayActiveTests
{
    /// <summary>
    /// The frame is delay divided by step, so 0.75 s at 0.25 s gives frame 3. A delay of zero never
    /// activates the child within the 40 frames tried, which -1 stands for.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.25f, 2)]
    [InlineData(1f, 0.25f, 4)]
    [InlineData(0.75f, 0.25f, 3)]
    [InlineData(0.1f, 0.05f, 2)]
    [InlineData(0f, 0.25f, -1)]
    public void The_child_is_switched_on_once_the_delay_has_run_down(float delay, float step, int expectedFrame)
    {
        using var fixture = new FrameworkWorld();
        var holder = new SceneObject("Holder");
        var child = new SceneObject("Child", holder.Transform);
        DelayActive delayActive = holder.Attach<DelayActive>(d =>
        {
            d._delaySec = delay;
            d._childToActivate = child;
        });
        // The child is already off when Attach returns, so the fields set in the lambda are in
        // place before the component starts up.
        Assert.False(child.Active);

        delayActive.StartDelay();
        int activatedAt = -1;
        for (int frame = 1; frame <= 40 && activatedAt < 0; frame++)
        {
            fixture.Step(1, step);
            if (child.Active)
            {
                activatedAt = frame;
            }
        }

        Assert.Equal(expectedFrame, activatedAt);
        string[] expectedLog = expectedFrame < 0
            ? new[] { "Delay Active: StartDelay()" }
            : new[] { "Delay Active: StartDelay()", "Delay Active: setActive TRUE" };
        // Comparing the whole list also proves that neither message is repeated on the frames in
        // between.
        Assert.Equal(expectedLog, fixture.Log.TextsAt(LogLevel.Message));
    }

    [Fact]
    public void Without_a_start_the_child_stays_off()
    {
        using var fixture = new FrameworkWorld();
        var holder = new SceneObject("Holder");
        var child = new SceneObject("Child", holder.Transform);
        holder.Attach<DelayActive>(d => d._childToActivate = child);

        fixture.Step(120);

        Assert.False(child.Active);
    }
}
