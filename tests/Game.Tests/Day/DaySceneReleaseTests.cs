using System.Reflection;
using System.Runtime.CompilerServices;
using Game.Tests.Support;
using Platform;
using Platform.Rendering;
using Platform.Storage;
using QuelmEngine;

namespace Game.Tests.Day;

/// <summary>
/// The day's scene is rebuilt every day. Once another scene has replaced it, nothing it built may stay reachable: a
/// run-long pointer or a reused buffer left on one of its objects keeps the whole day's graph, its materials included,
/// in the heap for as long as the next scene is shown.
/// </summary>
public sealed class DaySceneReleaseTests
{
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    [Theory]
    [InlineData(0, DayStartScene.Name)]
    [InlineData(3, DayStartScene.Name)]
    [InlineData(3, "Boot")]
    public void Once_the_next_scene_replaces_the_day_no_object_or_material_of_the_day_stays_reachable(int hired, string next)
    {
        var preferences = new MemoryPreferenceStore();
        preferences.SetInt(StoredUpgrades.HELPER_HIRED_COUNT, hired);
        using var day = new DayWorld(preferences);
        // A first day builds the templates, whose materials every later day's copies share.
        day.Load(GameScene.Name);
        day.Load(next);
        int madeBefore = NewestId(day.World);
        GameStatics.ResetDay();
        day.Load(GameScene.Name);
        Assert.True(day.StepUntil(() => DayManager.CLEAN_STARTED, 10f));
        // Cleaners at work: nozzles swallowing, bodies touching, the day's lists filled.
        day.Step(180);
        List<WeakReference> built = TrackDayScene(day.World, madeBefore);

        day.Load(next);
        day.Step(30);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.Empty(StaticsOnDestroyedObjects());
        Assert.True(built.Count > 100);
        Assert.Empty(built.Select(w => w.Target).OfType<EngineObject>().Select(o => o.ToString()).Distinct());
    }

    // Its own frame, so that no local of the test keeps one of them alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<WeakReference> TrackDayScene(World world, int madeBefore)
    {
        var built = new List<WeakReference>();
        foreach (SceneObject sceneObject in world.Registry.SceneObjects())
        {
            if (sceneObject.Scene != world.Scenes.ActiveScene)
            {
                continue;
            }

            built.Add(new WeakReference(sceneObject));
            foreach (Material material in sceneObject.Get<MeshDrawer>()?.Materials ?? Array.Empty<Material>())
            {
                if (material.Id > madeBefore)
                {
                    built.Add(new WeakReference(material));
                }
            }
        }

        return built;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int NewestId(World world) => world.Registry.Assets<EngineObject>().Max(static a => a.Id);

    /// <summary>The static fields of the game, the framework and the engine that still name a destroyed object.</summary>
    private static IEnumerable<string> StaticsOnDestroyedObjects() =>
        new[] { typeof(DayManager).Assembly, typeof(FrameworkStatics).Assembly, typeof(World).Assembly }
            .SelectMany(static a => a.GetTypes())
            .Where(static t => !t.ContainsGenericParameters)
            .SelectMany(static t => t.GetFields(Statics))
            .Where(static f => !f.IsLiteral && f.GetValue(null) is EngineObject { IsAlive: false })
            .Select(static f => f.DeclaringType!.FullName + "." + f.Name);
}
