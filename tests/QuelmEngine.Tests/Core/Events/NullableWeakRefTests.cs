/*
 * Checks that NullableWeakRef reads null in each case where its target is missing: never assigned,
 * set to null, destroyed by the engine or garbage collected.
 */
using System.Runtime.CompilerServices;
using Platform;

namespace QuelmEngine.Tests;

public class NullableWeakRefTests
{
    [Fact]
    public void It_reads_none_before_any_assignment_and_after_assigning_none()
    {
        var reference = new NullableWeakRef<object>();
        Assert.Null(reference._pTarget);

        var target = new object();
        reference._pTarget = target;
        Assert.Same(target, reference._pTarget);

        reference._pTarget = null;
        Assert.Null(reference._pTarget);
        // Keeps the target reachable up to here, so the null read above comes from the assignment
        // and not from a collection.
        GC.KeepAlive(target);
    }

    [Fact]
    public void It_reads_none_once_its_engine_object_is_destroyed()
    {
        using var fixture = new FrameworkWorld();
        var target = new SceneObject("Target");
        var reference = new NullableWeakRef<SceneObject> { _pTarget = target };

        target.Destroy();

        // No collection is forced here; being destroyed is enough to make the target read as null.
        Assert.Null(reference._pTarget);
    }

    [Fact]
    public void It_reads_none_once_its_target_is_collected()
    {
        var reference = new NullableWeakRef<object>();
        AssignUnreachable(reference);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.Null(reference._pTarget);
    }

    /// <summary>
    /// Must not be inlined, or the new object could linger in the test's own frame and survive the
    /// collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void AssignUnreachable(NullableWeakRef<object> reference) => reference._pTarget = new object();
}
