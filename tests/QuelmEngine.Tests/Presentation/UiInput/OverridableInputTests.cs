/*
 * Tests the input source that sits between the device and the pointer router, and the module that
 * installs it. The first test compares its readings with a plain device source frame by frame; the
 * second follows the static instance through creation and destruction. The last two check which
 * source the router holds after a module is activated or destroyed. The worlds start either with a
 * ready input object or without one, so that a test can build its own.
 */
using System.Numerics;
using Platform;
using Platform.Input;
using Platform.UI;

namespace QuelmEngine.Tests.Presentation.UiInput;

public sealed class OverridableInputTests
{
    [Fact]
    public void Without_overrides_the_device_passes_straight_through()
    {
        using var world = new UiInputWorld();
        OverridableInput input = OverridableInput._pInstance!;
        var device = new InputTouchSource(world.World.Input);
        var seen = new List<string>();
        // Two held frames and two free ones cover the life of a touch: Began, Stationary, Ended,
        // then none. The touch is still counted in its Ended frame, where hovering is already
        // true. The wheel reads 1 in both held frames, so its movement does not add up across
        // frames.
        foreach (bool held in new[] { true, true, false, false })
        {
            world.World.Input.SetPointer(new Vector2(30f, held ? 40f : 50f), held);
            world.World.Input.AddWheel(held ? 1f : 0f);
            world.Step();
            bool hovering = input.TryGetHover(out Vector2 hover);
            seen.Add($"{input.TouchCount} {(input.TouchCount > 0 ? input.GetTouch(0).Phase : "-")} {hovering} {hover} {input.Wheel}");
            Assert.Equal(device.TouchCount, input.TouchCount);
        }

        Assert.Equal(new[] { "1 Began False <30, 40> 1", "1 Stationary False <30, 40> 1", "1 Ended True <30, 50> 0", "0 - True <30, 50> 0" }, seen);
        Assert.Same(input, world.Router.Source);
    }

    [Fact]
    public void The_instance_is_the_first_live_one_and_clears_when_it_is_destroyed()
    {
        using var world = new UiInputWorld(withInputObject: false);
        OverridableInput first = new SceneObject(world.World, "First").Attach<OverridableInput>();
        OverridableInput second = new SceneObject(world.World, "Second").Attach<OverridableInput>();
        Assert.Same(first, OverridableInput._pInstance);

        first.Owner.Destroy();
        // The second source is still alive here but is not promoted. The instance stays null until
        // a new source is attached, which is why the third one takes it.
        Assert.Null(OverridableInput._pInstance);

        OverridableInput third = new SceneObject(world.World, "Third").Attach<OverridableInput>();
        Assert.Same(third, OverridableInput._pInstance);
        Assert.NotSame(second, OverridableInput._pInstance);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_module_routes_through_the_source_on_its_object_adding_one_only_when_missing(bool sourceFirst)
    {
        using var world = new UiInputWorld(withInputObject: false);
        // The object stays inactive while components are attached, so the module first becomes
        // active with the source already in place or still missing, as the case requires.
        var inputObject = new SceneObject(world.World, "UiInput") { Active = false };
        OverridableInput? placed = sourceFirst ? inputObject.Attach<OverridableInput>() : null;
        inputObject.Attach<OverridableInputModule>();
        inputObject.Active = true;

        OverridableInput only = Assert.Single(inputObject.GetAll<OverridableInput>());
        Assert.Same(only, world.Router.Source);
        Assert.Same(only, OverridableInput._pInstance);
        // When a source was placed beforehand it must be the one in use, not a replacement; in the
        // other case there is nothing to compare.
        Assert.True(placed is null || ReferenceEquals(placed, only));
    }

    [Fact]
    public void A_destroyed_module_gives_the_router_the_device_back_unless_another_source_took_over()
    {
        using var world = new UiInputWorld();
        world.InputObject!.Get<OverridableInputModule>()!.Destroy();
        Assert.IsType<InputTouchSource>(world.Router.Source);

        var other = new UiInputWorld();
        var replacement = new InputTouchSource(other.World.Input);
        // The router is given a different source before the module goes. The module may hand back
        // the device only if the router still uses the module's own source, so this replacement
        // has to stay.
        other.Router.Source = replacement;
        other.InputObject!.Get<OverridableInputModule>()!.Destroy();
        Assert.Same(replacement, other.Router.Source);
        // The second world is closed by hand before the using statement closes the first, so they
        // end in reverse order of creation.
        other.Dispose();
    }
}
