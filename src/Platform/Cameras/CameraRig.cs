namespace Platform.Cameras;

/// <summary>
/// The world's virtual cameras, shake impulses and camera directors. Its step runs after the late updates
/// (frame step 10): each enabled director picks its live camera, blends, and writes its camera.
/// </summary>
public sealed class CameraRig
{
    private readonly World _world;
    private readonly List<VirtualCamera> _eligible = new();
    private readonly List<CameraDirector> _directors = new();
    private readonly List<ShakeImpulse> _impulses = new();
    private long _stamp;

    internal CameraRig(World world)
    {
        _world = world;
        world.AddSystem(EngineSystems.CameraDirector, Step);
    }

    /// <summary>Enabled virtual cameras on active objects, in the order they became eligible.</summary>
    public IReadOnlyList<VirtualCamera> Eligible => _eligible;

    /// <summary>Running shake impulses.</summary>
    public IReadOnlyList<ShakeImpulse> Impulses => _impulses;

    internal void Add(VirtualCamera camera)
    {
        _eligible.Add(camera);
        Touch(camera);
    }

    internal void Remove(VirtualCamera camera) => _eligible.Remove(camera);

    internal void Touch(VirtualCamera camera) => camera.EligibleStamp = ++_stamp;

    internal void Add(CameraDirector director) => _directors.Add(director);

    internal void Remove(CameraDirector director) => _directors.Remove(director);

    internal void Add(ShakeImpulse impulse) => _impulses.Add(impulse);

    /// <summary>The eligible camera of highest priority; on a tie the current one stays, else the latest to become eligible or change priority.</summary>
    internal VirtualCamera? PickLive(VirtualCamera? current)
    {
        VirtualCamera? best = null;
        for (int i = 0; i < _eligible.Count; i++)
        {
            VirtualCamera candidate = _eligible[i];
            if (best is null || candidate.Priority > best.Priority)
            {
                best = candidate;
                continue;
            }

            if (candidate.Priority == best.Priority && best != current && (candidate == current || candidate.EligibleStamp > best.EligibleStamp))
            {
                best = candidate;
            }
        }

        return best;
    }

    /// <summary>The summed shake of every running impulse at the current game time.</summary>
    internal (System.Numerics.Vector3 Offset, System.Numerics.Vector3 EulerDegrees) ShakeNow()
    {
        double now = _world.Time.GameTimeExact;
        var offset = System.Numerics.Vector3.Zero;
        var euler = System.Numerics.Vector3.Zero;
        for (int i = _impulses.Count - 1; i >= 0; i--)
        {
            ShakeImpulse impulse = _impulses[i];
            if (impulse.IsOver(now))
            {
                _impulses.RemoveAt(i);
                continue;
            }

            (System.Numerics.Vector3 o, System.Numerics.Vector3 e) = impulse.Sample(now);
            offset += o;
            euler += e;
        }

        return (offset, euler);
    }

    private void Step()
    {
        float delta = _world.Time.FrameDelta;
        for (int i = 0; i < _directors.Count; i++)
        {
            _directors[i].Run(delta);
        }
    }
}
