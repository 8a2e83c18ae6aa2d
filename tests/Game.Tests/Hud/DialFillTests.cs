/*
 * Checks how a pie-shaped dial moves towards its target fill over time. SetFill sets the target,
 * Reset sets the shown fill at once, and stepping the world moves the fill, with the speed kept in
 * fillVel between frames.
 */
using Platform;
using Platform.UI;

namespace Game.Tests.Hud;

public sealed class DialFillTests : IDisposable
{
    private const float FRAME = 1f / 60f;

    private readonly World _world = new(new WorldOptions { ScreenWidth = 800, ScreenHeight = 600 });
    private readonly DialFill _dial;

    public DialFillTests()
    {
        var canvas = new SceneObject(_world, "Canvas");
        canvas.Attach<UiRect>();
        canvas.Attach<UiCanvas>();
        UiImage image = UiImage.Create("Dial", canvas.Transform);
        image.Fill = ImageFill.Pie;
        _dial = image.Owner.Attach<DialFill>(d => d.fillImage = image);
    }

    public void Dispose() => _world.Shutdown();

    [Fact]
    public void A_reset_flashes_the_dial_at_0_618_and_drains_it_within_a_second()
    {
        _dial.SetFill(1f);
        // Two seconds are enough to settle at full, so the reset starts from a full dial.
        Step(120);
        _dial.Reset();
        Assert.Equal(0.618f, _dial.GetFill());
        Assert.Equal(0f, _dial.fillVel);

        Step(1);
        Assert.InRange(_dial.GetFill(), 0.3f, 0.618f);
        // Together with the single frame above this makes 60 frames, which is the one second
        // allowed for draining.
        Step(59);
        Assert.InRange(_dial.GetFill(), 0f, 0.01f);
    }

    /// <summary>
    /// The limit applies to the target itself, so 3 is stored as 1 and the dial never aims past
    /// full.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(3f, 1f)]
    public void The_target_is_kept_inside_the_dial_and_reached(float frac, float reached)
    {
        _dial.SetFill(frac);
        Assert.Equal(reached, _dial.fillTarget);
        Step(120);
        Assert.Equal(reached, _dial.GetFill(), 3);
    }

    [Fact]
    public void A_larger_target_is_approached_more_slowly()
    {
        _dial.Reset();
        // Reset leaves the dial at 0.618, so it is emptied by hand to start both runs from zero.
        _dial.fillImage!.PieFraction = 0f;
        _dial.SetFill(0.2f);
        Step(6);
        float towardsSmall = _dial.GetFill() / 0.2f;

        _dial.fillImage.PieFraction = 0f;
        // Speed left over from the first run would give the second a head start and spoil the
        // comparison.
        _dial.fillVel = 0f;
        _dial.SetFill(1f);
        Step(6);
        // Shares of the target are compared, not fills, since the larger target may well be
        // further along in absolute terms.
        Assert.True(_dial.GetFill() / 1f < towardsSmall - 0.1f, $"share reached {_dial.GetFill()} vs {towardsSmall}");
    }

    private void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            _world.Step(FRAME);
        }
    }
}
