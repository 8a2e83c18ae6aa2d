/*
 * Compares calling OnFrame on 20 shown screens with calling it on 20 components whose hook is
 * empty, so the difference is the screens' own idle work. Setup builds both sets in one world,
 * shows the screens on a single flow and steps twice before checking that they have settled. The
 * benchmarks then loop over the arrays without stepping the world, so nothing else in a frame is
 * counted.
 */
using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.UI;
using QuelmEngine;

namespace Bench.Presentation;

/// <summary>
/// The per-frame hooks of 20 shown screens, each with 3 idle tweeners and a safe-area rectangle, against the same
/// number of empty hooks. Target: at most 0.02 ms a frame for the 20 together, and no allocation.
/// </summary>
[MemoryDiagnoser]
public class ScreenFrameBenchmark
{
    private const int ScreenCount = 20;

    private World _world = null!;
    private readonly Component[] _screens = new Component[ScreenCount];
    private readonly Component[] _empty = new Component[ScreenCount];

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _world.Screen.SetSize(1280, 720);
        var flow = new ScreenFlow();
        for (int i = 0; i < ScreenCount; i++)
        {
            // The object stays inactive while its rectangle, screen and tweeners are attached;
            // ShowScreen comes last, when the screen is complete.
            var screenObject = new SceneObject(_world, "Screen " + i) { Active = false };
            screenObject.Attach<UiRect>();
            BenchScreen screen = screenObject.Attach<BenchScreen>();
            for (int t = 0; t < 3; t++)
            {
                screenObject.Attach<IdleTweener>();
            }

            screen._screenSafeRect = new SceneObject(_world, "Safe", screenObject.Transform).Attach<UiRect>();
            screen.ShowScreen(flow, false);
            _screens[i] = screen;
            _empty[i] = new SceneObject(_world, "Empty " + i).Attach<EmptyHook>();
        }

        _world.Step(1f / 60f);
        _world.Step(1f / 60f);
        // Samples the first screen only, which is enough because the loop builds each one the same
        // way. A hidden or still tweening screen would make the timing describe a different case.
        if (((ScreenBase)_screens[0])._pIsTweening || !((ScreenBase)_screens[0])._pIsShowing)
        {
            throw new InvalidOperationException("The screens are not shown and idle.");
        }
    }

    [Benchmark(Baseline = true)]
    public void EmptyHooks()
    {
        foreach (Component component in _empty)
        {
            component.OnFrame();
        }
    }

    [Benchmark]
    public void ScreenHooks()
    {
        // Goes through the Component base type just as EmptyHooks does, so the cost of the virtual
        // call appears in both figures.
        foreach (Component component in _screens)
        {
            component.OnFrame();
        }
    }

    private sealed class BenchScreen : ScreenBase<BenchScreen>;

    /// <summary>
    /// Reports no tween in either direction and does nothing when told to begin or end one, so a
    /// screen pays for asking its tweeners but not for any animation.
    /// </summary>
    private sealed class IdleTweener : Component, IScreenTweener
    {
        public bool _pIsAutoTweenIn => false;

        public bool _pIsAutoTweenOut => false;

        public bool _pIsAutoTweenOutBlocking => false;

        public bool _pIsTweeningIn => false;

        public bool _pIsTweeningOut => false;

        public void BeginAutoTweenIn()
        {
        }

        public void BeginAutoTweenOut()
        {
        }

        public void ForceEndTween()
        {
        }
    }

    private sealed class EmptyHook : Component
    {
        /// <summary>
        /// Keeps the call real: an inlined empty body would leave the baseline measuring little
        /// more than the loop.
        /// </summary>
        [MethodImpl(MethodImplOptions.NoInlining)]
        protected internal override void OnFrame()
        {
        }
    }
}
