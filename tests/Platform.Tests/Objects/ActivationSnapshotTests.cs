/*
 * Checks the order in which enable and disable hooks run when a hook itself changes the scene
 * during a switch. Each Switch component writes its label to the Journal and then runs an optional
 * callback, through which a test flips, destroys or attaches things in mid-walk. The tests build
 * the objects, install the callbacks, clear the Journal, set Active, and compare the lines taken
 * from it with the full expected order.
 */
using Platform.Tests.Support;

namespace Platform.Tests.Objects;

/// <summary>
/// Switching an object walks copies of its component and child lists: hooks that switch other objects inside the walk,
/// or add and remove components, leave the walk's own list as it was when the switch began.
/// </summary>
public sealed class ActivationSnapshotTests : WorldTest
{
    private sealed class Switch : Component
    {
        public string Label = "";
        public Action? WhenOn;
        public Action? WhenOff;

        protected internal override void OnEnabled()
        {
            // Written before the callback runs, so a component's own line precedes the lines its
            // callback causes.
            Journal.Add(Label + " on");
            WhenOn?.Invoke();
        }

        protected internal override void OnDisabled()
        {
            Journal.Add(Label + " off");
            WhenOff?.Invoke();
        }
    }

    private SceneObject Object(string name, Transform? parent, params string[] labels)
    {
        var sceneObject = new SceneObject(World, name, parent);
        foreach (string label in labels)
        {
            // The label is set in Attach's callback, so it is in place by the time OnEnabled
            // writes it.
            sceneObject.Attach<Switch>(s => s.Label = label);
        }

        return sceneObject;
    }

    /// <summary>
    /// Two flips leave the target as it was, so an active object logs its off lines and then its on
    /// lines.
    /// </summary>
    private static void Flip(SceneObject target)
    {
        target.Active = !target.Active;
        target.Active = !target.Active;
    }

    [Fact]
    public void Objects_switched_inside_a_switch_leave_the_outer_walk_of_components_and_children_whole()
    {
        SceneObject other = Object("Other", null, "other.a", "other.b");
        SceneObject parent = Object("Parent", null, "parent.a", "parent.b");
        SceneObject first = Object("First", parent.Transform, "first.a");
        _ = Object("Second", parent.Transform, "second.a");
        // Get returns the first component, so the callbacks sit on parent.a and first.a, each with
        // a sibling still to be visited after it.
        foreach (Switch each in new[] { parent.Get<Switch>()!, first.Get<Switch>()! })
        {
            each.WhenOn = () => Flip(other);
            each.WhenOff = () => Flip(other);
        }

        string[] otherFlips = { "other.a off", "other.b off", "other.a on", "other.b on" };
        Journal.Clear();

        parent.Active = false;
        string[] off = Journal.Take();
        parent.Active = true;
        string[] on = Journal.Take();

        // Components come before children. The four lines of Other nest inside the walk twice, and
        // parent.b and second.a still get their turn.
        Assert.Equal(new[] { "parent.a off" }.Concat(otherFlips).Concat(new[] { "parent.b off", "first.a off" }).Concat(otherFlips).Append("second.a off"), off);
        Assert.Equal(new[] { "parent.a on" }.Concat(otherFlips).Concat(new[] { "parent.b on", "first.a on" }).Concat(otherFlips).Append("second.a on"), on);
    }

    [Fact]
    public void Removing_an_earlier_component_or_child_inside_a_switch_skips_none_after_it_and_an_added_one_switches_once()
    {
        SceneObject host = Object("Host", null, "early", "remover", "bystander");
        SceneObject firstChild = Object("FirstChild", host.Transform, "first child");
        SceneObject secondChild = Object("SecondChild", host.Transform, "second child");
        _ = Object("ThirdChild", host.Transform, "third child");
        host.Active = false;
        Switch remover = host.GetAll<Switch>()[1];
        // Get returns "early", which is already on, so destroying it logs "early off". The host
        // already counts as active, so the attached component switches on at once.
        remover.WhenOn = () =>
        {
            World.DestroyNow(host.Get<Switch>());
            host.Attach<Switch>(s => s.Label = "added");
        };
        // By then the off walk has passed remover, so destroying it must not log a second "remover
        // off".
        host.GetAll<Switch>()[2].WhenOff = () => World.DestroyNow(remover);
        secondChild.Get<Switch>()!.WhenOn = () => World.DestroyNow(firstChild);
        Journal.Clear();

        host.Active = true;
        string[] on = Journal.Take();
        host.Active = false;

        // "added on" appears once: the walk runs over a copy made before it was attached and does
        // not visit it again. Bystander and the third child are still reached, although removals
        // shortened the lists ahead of them.
        Assert.Equal(
            new[] { "early on", "remover on", "early off", "added on", "bystander on", "first child on", "second child on", "first child off", "third child on" },
            on);
        // "early" and the first child are gone by now and log nothing, while "added" has become an
        // ordinary member of the walk, after bystander.
        Assert.Equal(new[] { "remover off", "bystander off", "added off", "second child off", "third child off" }, Journal.Take());
    }
}
