/*
 * Covers the two ways a service reference is stored statically or in a field. Facades is a
 * last-wins slot that warns when it replaces something and does not look at whether the stored
 * object is alive. Singleton is a first-wins slot whose Set and Unset report success as a bool,
 * usable as a value held in a field or through static methods on a caller's own variable.
 */
using Platform;
using Platform.Diagnostics;

namespace QuelmEngine.Tests;

public class ServiceSlotTests
{
    private const string OVERWRITE_WARNING = "Overwritten pre-existing singleton reference for QuelmEngine.Tests.ServiceSlotTests+Screens";

    [Fact]
    public void Facades_warn_on_replacing_a_stored_instance_and_clear_silently()
    {
        using var fixture = new FrameworkWorld();
        Screens first = new SceneObject("First").Attach<Screens>();
        Screens second = new SceneObject("Second").Attach<Screens>();

        Facades<Screens>.Register(first);
        Assert.Equal(0, fixture.Log.Count(LogLevel.Warning));

        // Storing the same instance again counts as a replacement, so this call and the next give
        // the two warnings.
        Facades<Screens>.Register(first);
        Facades<Screens>.Register(second);
        Assert.Equal(2, fixture.Log.TextsAt(LogLevel.Warning).Count(t => t == OVERWRITE_WARNING));
        Assert.Same(second, Facades<Screens>.Instance);

        Facades<Screens>.Register(null);
        Assert.Null(Facades<Screens>.Instance);
        Assert.Equal(2, fixture.Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void A_destroyed_service_stays_stored_and_reads_as_none_through_the_alive_test()
    {
        using var fixture = new FrameworkWorld();
        Screens screens = new SceneObject("Screens").Attach<Screens>();
        Facades<Screens>.Register(screens);

        screens.Owner.Destroy();

        Assert.Same(screens, Facades<Screens>.Instance);
        Assert.False(Facades<Screens>.Instance.IsAlive());

        // The dead object still fills the slot, so replacing it warns just as replacing a live one
        // does.
        Facades<Screens>.Register(new SceneObject("Next").Attach<Screens>());
        Assert.True(fixture.Log.Contains(LogLevel.Warning, OVERWRITE_WARNING));
    }

    [Fact]
    public void Singleton_holder_keeps_the_first_instance_and_gives_it_up_only_to_it()
    {
        var a = new object();
        var b = new object();
        var holder = new Holder();

        Assert.True(holder._slot.Set(a));
        Assert.False(holder._slot.Set(b));
        // A filled slot refuses null as it refuses b; giving up the instance takes Unset with that
        // very object.
        Assert.False(holder._slot.Set(null));
        Assert.Same(a, holder._slot._pInstance);

        Assert.False(holder._slot.Unset(b));
        Assert.False(holder._slot.Unset(null));
        Assert.True(holder._slot._pExists);
        Assert.True(holder._slot.Unset(a));
        Assert.False(holder._slot._pExists);

        // The setter writes directly and also accepts null to empty the slot, unlike Set.
        holder._slot._pInstance = b;
        Assert.Same(b, holder._slot._pInstance);
        holder._slot._pInstance = null;
        Assert.Null(holder._slot._pInstance);
    }

    [Fact]
    public void Singleton_holder_changed_through_a_property_changes_a_copy()
    {
        var holder = new Holder();

        // The getter returns a copy of the struct, so Set succeeds on that copy and the stored
        // value stays empty.
        Assert.True(holder._pSlotCopy.Set(new object()));

        Assert.False(holder._pSlotCopy._pExists);
    }

    [Fact]
    public void Singleton_static_forms_serve_any_slot()
    {
        var a = new object();
        object? slot = null;

        Assert.True(Singleton<object>.Set(ref slot, a));
        Assert.False(Singleton<object>.Set(ref slot, new object()));
        Assert.True(Singleton<object>.Unset(ref slot, a));
        Assert.Null(slot);
    }

    internal sealed class Screens : Component
    {
    }

    private sealed class Holder
    {
        /// <summary>
        /// Must stay a plain field: calls on it change the stored struct in place.
        /// </summary>
        public Singleton<object> _slot;

        public Singleton<object> _pSlotCopy { get; set; }
    }
}
