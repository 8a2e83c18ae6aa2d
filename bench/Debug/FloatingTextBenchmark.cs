using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Maths;
using Platform.Routines;
using Platform.Rendering;
using QuelmEngine;

namespace Bench.Debug;

/// <summary>
/// A headless frame showing 100 floating texts once the pool has grown to hold them, against a frame that switches
/// 100 copies of the same label hierarchy on in its update and off at the frame's end by hand, with the same texts.
/// Targets: under 1 ms, and under 256 B a frame allocated by the pool above the by-hand frame (the texts are the
/// caller's and made once here).
/// </summary>
[MemoryDiagnoser]
public class FloatingTextBenchmark
{
    private const int Labels = 100;

    private static readonly string[] Texts = Enumerable.Range(0, Labels).Select(static i => "label " + i).ToArray();

    private World _byHand = null!;
    private World _pooled = null!;

    [GlobalSetup]
    public void Setup()
    {
        FrameworkStatics.ResetAll();
        _byHand = Make();
        SceneObject template = _byHand.Resources.LoadTemplate(DebugFloatingTextPool.PREFAB_NAME)!;
        var copies = new DebugFloatingText[Labels];
        for (int i = 0; i < Labels; i++)
        {
            copies[i] = _byHand.Clone(template).Get<DebugFloatingText>()!;
            copies[i].Owner.Active = false;
        }

        new SceneObject(_byHand, "Switcher").Attach<Switcher>(s => s.Labels = copies);
        Warm(_byHand);

        _pooled = Make();
        new SceneObject(_pooled, "Drawer").Attach<Drawer>();
        Warm(_pooled);
    }

    [Benchmark(Baseline = true)]
    public void FrameSwitchingLabelsByHand() => Step(_byHand);

    [Benchmark]
    public void FrameWithPooledFloatingTexts() => Step(_pooled);

    private static void Step(World world) => world.MakeCurrent().Step(1f / 60f);

    private static World Make()
    {
        World world = new World().MakeCurrent();
        DebugFloatingTextTemplate.Register(world.Resources);
        new SceneObject(world, "Camera").Attach<Camera>();
        return world;
    }

    // Enough frames for the pool to grow and every instance to have shown once.
    private static void Warm(World world)
    {
        for (int i = 0; i < 4; i++)
        {
            world.Step(1f / 60f);
        }
    }

    private static Vector3 At(int i) => new(i % 10, 1f, i / 10);

    private sealed class Drawer : Component
    {
        protected internal override void OnFrame()
        {
            Transform? camera = World.Rendering.MainCamera?.Transform;
            for (int i = 0; i < Labels; i++)
            {
                DebugFloatingText.Draw(At(i), Vector3.UnitY, Texts[i], ColorF.White, camera);
            }
        }
    }

    private sealed class Switcher : Component
    {
        public DebugFloatingText[] Labels = Array.Empty<DebugFloatingText>();

        protected internal override void OnFirstFrame() => StartRoutine(SwitchOffAtEndOfFrame());

        protected internal override void OnFrame()
        {
            for (int i = 0; i < Labels.Length; i++)
            {
                DebugFloatingText label = Labels[i];
                label.Owner.Active = true;
                label.Transform.Position = At(i);
                label._uiText!.Text = Texts[i];
            }
        }

        private IEnumerator SwitchOffAtEndOfFrame()
        {
            while (true)
            {
                yield return Wait.EndOfFrame;
                foreach (DebugFloatingText label in Labels)
                {
                    label.Owner.Active = false;
                }
            }
        }
    }
}
