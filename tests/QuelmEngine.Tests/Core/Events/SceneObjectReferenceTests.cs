/*
 * Checks SceneObjectReference, a component that enters its object in a shared registry under a
 * name so that other code can find the object or one of its components. Attaching to an active
 * object registers it and destroying the object takes the entry out again; the tests reach the
 * registry through the static Find methods. Refusals and failed removals do not throw but show up
 * in the world's log, which is why log counts are asserted beside the lookups.
 */
using Platform;
using Platform.Diagnostics;

namespace QuelmEngine.Tests;

public class SceneObjectReferenceTests
{
    [Fact]
    public void A_second_reference_of_a_name_is_refused_and_its_destruction_keeps_the_first_entry()
    {
        using var fixture = new FrameworkWorld();
        var first = new SceneObject("Door");
        first.Attach<SceneObjectReference>();
        var second = new SceneObject("Door");
        second.Attach<SceneObjectReference>();

        Assert.True(fixture.Log.Contains(LogLevel.Error, "[SceneObjectReference] Already registered reference named 'Door'"));
        Assert.Same(first, SceneObjectReference.FindGameObject("Door"));

        // The refused reference still tries to unregister when it goes. Removal must check who
        // owns the entry and not just the name, or this would take out the first door; the attempt
        // ends in a warning instead.
        second.Destroy();

        Assert.Same(first, SceneObjectReference.FindGameObject("Door"));
        Assert.True(fixture.Log.Contains(LogLevel.Warning, "[SceneObjectReference] Reference named 'Door' not registered"));
    }

    [Fact]
    public void A_rename_between_register_and_unregister_still_removes_the_entry()
    {
        using var fixture = new FrameworkWorld();
        var door = new SceneObject("Door");
        door.Attach<SceneObjectReference>();

        // Removal has to use the name the entry was registered under. Looking for "Gate" would log
        // a warning and leave "Door" behind.
        door.Name = "Gate";
        door.Destroy();

        Assert.Equal(0, fixture.Log.Count(LogLevel.Warning));
        var next = new SceneObject("Door");
        next.Attach<SceneObjectReference>();
        // A fresh object can take the name without an error, which confirms that the old entry is
        // gone.
        Assert.Same(next, SceneObjectReference.FindGameObject("Door"));
        Assert.Equal(0, fixture.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void A_registration_over_an_entry_whose_reference_is_gone_replaces_it_without_an_error()
    {
        using var fixture = new FrameworkWorld();
        // Registered by hand while inactive, so no destroy hook takes the entry out when it goes.
        var holder = new SceneObject("Holder") { Active = false };
        // The override is the registry key in place of the object's name, so "Holder" and "Other"
        // compete for "Spot".
        SceneObjectReference stale = holder.Attach<SceneObjectReference>(r => r._nameOverride = "Spot");
        SceneObjectReference.RegisterReference(stale);
        holder.Destroy();
        var replacement = new SceneObject("Other");

        replacement.Attach<SceneObjectReference>(r => r._nameOverride = "Spot");

        Assert.Equal(0, fixture.Log.Count(LogLevel.Error));
        // An occupied name is refused only while its holder is alive; a dead entry gives way to
        // the newcomer.
        Assert.Same(replacement, SceneObjectReference.FindGameObject("Spot"));
    }

    [Fact]
    public void Lookups_answer_the_reference_s_component_when_it_matches_else_the_object_s_own()
    {
        using var fixture = new FrameworkWorld();
        var lamp = new SceneObject("Lamp");
        Light light = lamp.Attach<Light>();
        Switch lampSwitch = lamp.Attach<Switch>();
        lamp.Attach<SceneObjectReference>(r => r._component = lampSwitch);

        Assert.Same(lampSwitch, SceneObjectReference.FindComponent<Switch>("Lamp"));
        // Light was attached first and is a Component too, yet the switch is returned, because the
        // component named by the reference is tried before the object's others.
        Assert.Same(lampSwitch, SceneObjectReference.FindComponent<Component>("Lamp"));
        // The switch is not a Light, so the search moves on to the object's own components.
        Assert.Same(light, SceneObjectReference.FindComponent<Light>("Lamp"));
        Assert.Null(SceneObjectReference.FindComponent<Light>(""));
        Assert.Null(SceneObjectReference.FindGameObject("Nobody"));

        lamp.Destroy();
        Assert.Null(SceneObjectReference.FindGameObject("Lamp"));
        Assert.Null(SceneObjectReference.FindComponent<Light>("Lamp"));
    }

    [Fact]
    public void The_type_test_accepts_base_types_and_the_exact_test_only_the_type_itself()
    {
        using var fixture = new FrameworkWorld();
        var lamp = new SceneObject("Lamp");
        Switch lampSwitch = lamp.Attach<Switch>();
        SceneObjectReference withComponent = lamp.Attach<SceneObjectReference>(r => r._component = lampSwitch);
        SceneObjectReference plain = new SceneObject("Plain").Attach<SceneObjectReference>();

        Assert.True(SceneObjectReference.DoesReferenceMatchType(withComponent, typeof(Component)));
        Assert.False(SceneObjectReference.DoesReferenceExactlyMatchType(withComponent, typeof(Component)));
        Assert.True(SceneObjectReference.DoesReferenceExactlyMatchType(withComponent, typeof(Switch)));
        // A reference without a component stands for its scene object, so the type compared is
        // SceneObject.
        Assert.True(SceneObjectReference.DoesReferenceExactlyMatchType(plain, typeof(SceneObject)));
    }

    /// <summary>
    /// Light and Switch are siblings under Component, so neither can satisfy a lookup for the
    /// other, while both match the base type.
    /// </summary>
    internal sealed class Light : Component
    {
    }

    internal sealed class Switch : Component
    {
    }
}
