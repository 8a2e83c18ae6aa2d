namespace Platform.Effects;

/// <summary>The world's live particle emitters, trails and outlines; emitters and trails are simulated after the camera director on game time.</summary>
public sealed class EffectsSystem
{
    private readonly World _world;
    private readonly List<ParticleEffect> _emitters = new();
    private readonly List<Trail> _trails = new();
    private readonly List<Outline> _outlines = new();

    internal EffectsSystem(World world)
    {
        _world = world;
        world.AddSystem(EngineSystems.Effects, Step);
    }

    public IReadOnlyList<ParticleEffect> Emitters => _emitters;

    public IReadOnlyList<Trail> Trails => _trails;

    /// <summary>Enabled outlines, in the order they were switched on.</summary>
    public IReadOnlyList<Outline> Outlines => _outlines;

    internal void Add(Outline outline) => _outlines.Add(outline);

    internal void Remove(Outline outline) => _outlines.Remove(outline);

    internal void Add(ParticleEffect emitter) => _emitters.Add(emitter);

    internal void Remove(ParticleEffect emitter) => _emitters.Remove(emitter);

    internal void Add(Trail trail) => _trails.Add(trail);

    internal void Remove(Trail trail) => _trails.Remove(trail);

    private void Step()
    {
        float delta = _world.Time.FrameDelta;
        float density = _world.Quality.ParticleDensity;
        // Indexing: a stop action may deactivate an emitter, which takes it out of the list.
        for (int i = _emitters.Count - 1; i >= 0; i--)
        {
            if (i < _emitters.Count)
            {
                _emitters[i].Simulate(delta, density);
            }
        }

        double now = _world.Time.GameTimeExact;
        for (int i = 0; i < _trails.Count; i++)
        {
            _trails[i].Simulate(now);
        }
    }
}
