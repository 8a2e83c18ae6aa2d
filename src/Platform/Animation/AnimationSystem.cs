namespace Platform.Animation;

/// <summary>The world's enabled animators and clip players, evaluated after the per-frame updates (frame step 8) on game time.</summary>
public sealed class AnimationSystem
{
    private readonly World _world;
    private readonly List<StateAnimator> _animators = new();
    private readonly List<ClipPlayer> _players = new();

    internal AnimationSystem(World world)
    {
        _world = world;
        world.AddSystem(EngineSystems.Animation, Step);
    }

    public int AnimatorCount => _animators.Count;

    internal void Add(StateAnimator animator) => _animators.Add(animator);

    internal void Remove(StateAnimator animator) => _animators.Remove(animator);

    internal void Add(ClipPlayer player) => _players.Add(player);

    internal void Remove(ClipPlayer player) => _players.Remove(player);

    private void Step()
    {
        float delta = _world.Time.FrameDelta;
        // Indexing, since a callback may enable or disable another animator.
        for (int i = 0; i < _animators.Count; i++)
        {
            _animators[i].Evaluate(delta);
        }

        for (int i = 0; i < _players.Count; i++)
        {
            _players[i].Evaluate(delta);
        }
    }
}
