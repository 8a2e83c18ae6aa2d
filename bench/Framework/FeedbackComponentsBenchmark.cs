using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using System.Numerics;
using Game;
using Platform;
using Platform.Input;
using Platform.Rendering;
using Platform.UI;
using QuelmEngine;

namespace Bench.Framework;

/// <summary>
/// One headless frame over 1,000 bouncing cubes, 1,000 popping objects, each held mid-animation, and 1,000 shown
/// camera-facing bars on world-space canvases, against a frame over as many components with empty update hooks.
/// Target: at most 0.5 ms and no allocation a frame.
/// </summary>
[MemoryDiagnoser]
public class FeedbackComponentsBenchmark
{
    private const int PerKind = 1_000;
    private const float Frame = 1f / 60f;

    private World _emptyWorld = null!;
    private World _feedbackWorld = null!;

    [GlobalSetup]
    public void Setup()
    {
        _emptyWorld = new World().MakeCurrent();
        for (int i = 0; i < 3 * PerKind; i++)
        {
            new SceneObject(_emptyWorld, "Idle").Attach<EmptyUpdate>();
        }

        _feedbackWorld = new World().MakeCurrent();
        for (int i = 0; i < PerKind; i++)
        {
            // A speed this slow keeps every bounce mid-wobble for the whole run.
            ReactBounce bounce = new SceneObject(_feedbackWorld, "Cube").Attach<ReactBounce>(b => b.animSpeed = 1e-7f);
            bounce.Bounce();
            ScalePopper popper = new SceneObject(_feedbackWorld, "Popped").Attach<ScalePopper>(p => p._popTime = 1e7f);
            popper.TriggerPop();
            AddShownBar(_feedbackWorld, i);
        }

        // Headless, the mouse rests over the window, and hovering it would hit-test a thousand world canvases a frame.
        UserInterface.Of(_feedbackWorld).Pointer.Source = new NoPointer();
        var eye = new SceneObject(_feedbackWorld, "Main Camera") { Tag = Camera.MainCameraTag };
        eye.Transform.Position = new Vector3(0f, 6f, -9f);
        eye.Attach<Camera>();

        foreach (World world in new[] { _emptyWorld, _feedbackWorld })
        {
            world.Step(Frame);
            world.Step(Frame);
        }
    }

    private static void AddShownBar(World world, int index)
    {
        var holder = new SceneObject(world, "Bar Holder");
        holder.Transform.Position = new Vector3(index % 40, 0f, index / 40);
        var barObject = new SceneObject(world, "Bar", holder.Transform);
        barObject.Attach<UiRect>().SizeBeyondAnchors = new Vector2(8f, 0.3f);
        barObject.Attach<UiCanvas>().Mode = CanvasMode.InWorld;
        UiGroup group = barObject.Attach<UiGroup>();
        UiRect panel = new SceneObject(world, "Layout Panel", barObject.Transform).Attach<UiRect>();
        HealthBar bar = barObject.Attach<HealthBar>(b =>
        {
            b._canvasGroup = group;
            b._layoutPanel = panel;
        });
        bar.SetHealthFrac(0.5f);
    }

    [Benchmark(Baseline = true)]
    public void EmptyComponents() => _emptyWorld.Step(Frame);

    [Benchmark]
    public void BounceBarAndPop() => _feedbackWorld.Step(Frame);

    private sealed class NoPointer : ITouchSource
    {
        public int TouchCount => 0;

        public float Wheel => 0f;

        public Touch GetTouch(int index) => default;

        public bool TryGetHover(out Vector2 position)
        {
            position = default;
            return false;
        }
    }

    private sealed class EmptyUpdate : Component
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        protected internal override void OnFrame()
        {
        }
    }
}
