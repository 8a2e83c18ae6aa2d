using System.Runtime.CompilerServices;

namespace Platform.Tweening;

/// <summary>
/// Steps a world's running tweens once per frame on game time, in start order, so of two tweens on one value the
/// later-started writes last. Tweens whose targets die stop silently, which is also how they die with their scene.
/// A new alpha fade on a target replaces the fade running there.
/// </summary>
public sealed class TweenRunner
{
    private static readonly ConditionalWeakTable<World, TweenRunner> _runners = new();

    private readonly World _world;
    private readonly List<Tween> _running = new();
    private readonly Dictionary<EngineObject, Tween> _fades = new();
    private bool _anyDone;

    private TweenRunner(World world)
    {
        _world = world;
        world.AddSystem(EngineSystems.Tweens, Step);
    }

    /// <summary>The world's runner, made and plugged into its frame on first use.</summary>
    public static TweenRunner Of(World world) => _runners.GetValue(world, static w => new TweenRunner(w));

    /// <summary>Starts a tween (or a sequence); it takes its first step in this frame's tween phase if that is still to come.</summary>
    public T Play<T>(T tween) where T : Tween
    {
        if (tween.Runner is not null || tween.Parent is not null)
        {
            throw new InvalidOperationException("This tween is already playing.");
        }

        tween.Runner = this;
        _running.Add(tween);
        return tween;
    }

    /// <summary>Starts an alpha fade on a target, killing the fade already running there.</summary>
    public T PlayFade<T>(EngineObject target, T fade) where T : Tween
    {
        if (_fades.TryGetValue(target, out Tween? running))
        {
            running.Stop();
        }

        _fades[target] = fade;
        return Play(fade);
    }

    /// <summary>Kills every running tween whose target is exactly this object; no completions.</summary>
    public int StopAllOn(EngineObject target)
    {
        int count = 0;
        foreach (Tween tween in _running.ToArray())
        {
            if (tween.IsRunning && ReferenceEquals(tween.Target, target))
            {
                tween.Stop();
                count++;
            }
        }

        return count;
    }

    /// <summary>Completes every running tween whose target is exactly this object, raising their completions.</summary>
    public int FinishAllOn(EngineObject target)
    {
        int count = 0;
        foreach (Tween tween in _running.ToArray())
        {
            if (tween.IsRunning && ReferenceEquals(tween.Target, target))
            {
                tween.CompleteNow();
                count++;
            }
        }

        return count;
    }

    internal void Forget(Tween tween)
    {
        _anyDone = true;
        if (tween.Target is { } target && _fades.TryGetValue(target, out Tween? fade) && fade == tween)
        {
            _fades.Remove(target);
        }
    }

    private void Step()
    {
        float delta = _world.Time.FrameDelta;
        // Tweens started by a completion during this step take their first step next frame.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            Tween tween = _running[i];
            if (tween.IsRunning)
            {
                tween.Advance(delta);
            }
        }

        if (_anyDone)
        {
            _anyDone = false;
            _running.RemoveAll(static t => !t.IsRunning);
        }
    }
}
