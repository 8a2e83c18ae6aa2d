/*
 * Exercises the life cycle of a QuelmMonoSingleton: where its instance comes from, when it is
 * initialised, what happens to a duplicate, and what a destroyed instance leaves behind. Tests
 * open a FrameworkWorld first, because the singleton state is static and must be reset before
 * anything is attached. They then drive small nested components that differ in a constructor flag
 * or an override. Reading _pInstance is itself an action that can create the instance, so the
 * order of reads, attachments and destructions in a test is part of what it checks.
 */
using Platform;
using Platform.Diagnostics;

namespace QuelmEngine.Tests;

public class QuelmMonoSingletonTests
{
    public enum ESource
    {
        /// <summary>
        /// The component already sits in a loaded scene, so the lookup adopts it and it keeps the
        /// object name "Placed".
        /// </summary>
        PLACED_BEFORE_ITS_CREATION,
        TEMPLATE,
        /// <summary>
        /// A template is found under the type's name but carries no Service, so the lookup falls
        /// through to a new object named after the full type name, as when there is no template.
        /// </summary>
        TEMPLATE_WITHOUT_T,
        NOTHING,
    }

    [Theory]
    [InlineData(ESource.PLACED_BEFORE_ITS_CREATION, "Placed")]
    [InlineData(ESource.TEMPLATE, "Service (Clone)")]
    [InlineData(ESource.TEMPLATE_WITHOUT_T, "QuelmEngine.Tests.QuelmMonoSingletonTests+Service")]
    [InlineData(ESource.NOTHING, "QuelmEngine.Tests.QuelmMonoSingletonTests+Service")]
    public void The_instance_comes_from_the_first_source_that_has_one_and_is_initialised_once(ESource source, string expectedName)
    {
        using var fixture = new FrameworkWorld();
        Service? reached = null;
        // Cleared by hand because this static belongs to the test; a value left by the placed case
        // would otherwise reach the comparison at the end of another case.
        Reacher._sReached = null;
        switch (source)
        {
            case ESource.PLACED_BEFORE_ITS_CREATION:
                // The reacher is created first, so it asks while the placed service's creation hook is still to come.
                fixture.LoadScene("Level", b =>
                {
                    b.Object("Reacher").Attach<Reacher>();
                    b.Object("Placed").Attach<Service>();
                });
                reached = Reacher._sReached;
                break;
            case ESource.TEMPLATE:
                fixture.World.Resources.RegisterTemplate("Service", root => root.Attach<Service>());
                break;
            case ESource.TEMPLATE_WITHOUT_T:
                fixture.World.Resources.RegisterTemplate("Service", _ => { });
                break;
        }

        // In the placed case the instance was already resolved while the scene loaded; in the
        // other cases this read is the first lookup and does the creating.
        Service? instance = Service._pInstance;

        Assert.NotNull(instance);
        Assert.Equal(expectedName, instance.Owner.Name);
        // In the placed case both the reacher's early lookup and the service's own creation hook
        // could initialise it, so a count of 1 shows that the second of them is skipped.
        Assert.Equal(1, instance._initialiseCount);
        Assert.True(Service._pIsInitialised);
        // Holds for a service placed in "Level" too: becoming the instance moves its object out of
        // the scene that built it.
        Assert.Same(fixture.World.Scenes.KeptAcrossLoads, instance.Owner.Scene);
        Assert.Same(instance, Service._pInstance);
        if (reached is not null)
        {
            Assert.Same(instance, reached);
        }

        Assert.Equal(0, fixture.Log.Count(LogLevel.Error) + fixture.Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void Without_auto_initialise_the_first_lookup_logs_and_hands_out_the_instance_uninitialised()
    {
        using var fixture = new FrameworkWorld();

        ManualService? instance = ManualService._pInstance;

        Assert.NotNull(instance);
        Assert.True(fixture.Log.Contains(LogLevel.Error, typeof(ManualService).FullName + " was not initialised before it's instance was accessed!"));
        Assert.False(ManualService._pIsInitialised);

        // Initialising by hand is still possible after the early access, and only then does the
        // static flag turn true.
        instance.Initialise();
        Assert.True(ManualService._pIsInitialised);
    }

    [Fact]
    public void A_duplicate_loses_its_whole_object()
    {
        using var fixture = new FrameworkWorld();
        Service first = new SceneObject("First").Attach<Service>();
        var second = new SceneObject("Second");
        // An unrelated component on the same object shows that the whole object goes, not just the
        // surplus service.
        Reacher bystander = second.Attach<Reacher>();

        // The conflict is settled inside Attach, so the object is already dead on return, with no
        // frame stepped.
        second.Attach<Service>();

        Assert.False(second.IsAlive);
        Assert.False(bystander.IsAlive);
        Assert.Same(first, Service._pInstance);
    }

    [Fact]
    public void A_conflict_answer_of_true_keeps_both_and_the_first_stays_the_instance()
    {
        using var fixture = new FrameworkWorld();
        TolerantService first = new SceneObject("First").Attach<TolerantService>();

        TolerantService second = new SceneObject("Second").Attach<TolerantService>();

        Assert.True(second.IsAlive);
        Assert.Same(second, first._newcomer);
        Assert.Same(first, TolerantService._pInstance);
    }

    [Fact]
    public void After_final_destruction_there_is_no_instance_and_a_later_one_is_left_alone()
    {
        using var fixture = new FrameworkWorld();
        // No service has been attached, so this read makes the instance that is then destroyed.
        Service first = Service._pInstance!;

        first.Owner.Destroy();
        Service late = new SceneObject("Late").Attach<Service>();

        Assert.Null(Service._pInstance);
        Assert.False(Service._pExists);
        Assert.True(late.IsAlive);
        // The late component lives on as an ordinary one: it takes no slot and gets no
        // initialisation.
        Assert.Equal(0, late._initialiseCount);
        Assert.True(fixture.Log.Contains(LogLevel.Warning, typeof(Service).FullName + " created after its singleton was destroyed; it is not the instance"));
    }

    [Fact]
    public void Destroying_a_duplicate_that_was_kept_leaves_the_instance_registered()
    {
        using var fixture = new FrameworkWorld();
        TolerantService first = new SceneObject("First").Attach<TolerantService>();
        TolerantService second = new SceneObject("Second").Attach<TolerantService>();

        // Teardown may clear the static slot only when the dying component is the registered one;
        // clearing it regardless would lose the first instance here.
        second.Owner.Destroy();

        Assert.Same(first, TolerantService._pInstance);
    }

    [Fact]
    public void A_type_allowed_to_be_destroyed_gets_a_fresh_instance()
    {
        using var fixture = new FrameworkWorld();
        ReplaceableService first = ReplaceableService._pInstance!;

        first.Owner.Destroy();
        Assert.False(ReplaceableService._pExists);
        // Because this type permits its own destruction, the empty slot is filled again by a new
        // lookup instead of staying null for good.
        ReplaceableService? fresh = ReplaceableService._pInstance;

        Assert.NotNull(fresh);
        Assert.NotSame(first, fresh);
        Assert.Equal(1, fresh._initialiseCount);
    }

    [Fact]
    public void A_singleton_kept_across_loads_survives_a_scene_load()
    {
        using var fixture = new FrameworkWorld();
        Service? placed = null;
        // The build callback has run by the time LoadScene returns, so placed is set before it is
        // used below.
        fixture.LoadScene("Main", b => placed = b.Object("Service").Attach<Service>());
        fixture.World.Scenes.Catalog.Register("Level", _ => { });

        fixture.World.Scenes.Load("Level");

        Assert.True(placed.IsAlive());
        Assert.Same(placed, Service._pInstance);
    }

    internal sealed class Service : QuelmMonoSingleton<Service>
    {
        public int _initialiseCount;

        protected override void OnInitialise() => _initialiseCount++;
    }

    internal sealed class ManualService : QuelmMonoSingleton<ManualService>
    {
        /// <summary>
        /// Set in the constructor so that the flag holds before a lookup or creation hook can read
        /// it.
        /// </summary>
        public ManualService() => _isAutoInitialise = false;
    }

    internal sealed class ReplaceableService : QuelmMonoSingleton<ReplaceableService>
    {
        public int _initialiseCount;

        public ReplaceableService() => _allowBeingDestroyed = true;

        protected override void OnInitialise() => _initialiseCount++;
    }

    internal sealed class TolerantService : QuelmMonoSingleton<TolerantService>
    {
        public TolerantService? _newcomer;

        /// <summary>
        /// Called on the registered instance with the newcomer as argument; true lets the newcomer
        /// live but does not make it the instance.
        /// </summary>
        protected override bool OnResolveSingletonConflict(TolerantService newInstance)
        {
            _newcomer = newInstance;
            return true;
        }
    }

    internal sealed class Reacher : Component
    {
        public static Service? _sReached;

        protected override void OnCreate() => _sReached = Service._pInstance;
    }
}
