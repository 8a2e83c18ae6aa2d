namespace Platform.Rendering;

/// <summary>
/// One frame's drawing as an ordered list of passes. The backend only draws the plan; tests read it. Passes are
/// pooled, so a plan is valid until the next one is built.
/// </summary>
public sealed class FramePlan
{
    private readonly List<PlannedPass> _pool = new();
    private int _count;

    public int Count => _count;

    public PlannedPass this[int index] => index < _count ? _pool[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public IEnumerable<PlannedPass> Passes
    {
        get
        {
            for (int i = 0; i < _count; i++)
            {
                yield return _pool[i];
            }
        }
    }

    /// <summary>The immediate vertices the plan's batches index into.</summary>
    public List<ImmediateVertex> ImmediateVertices { get; } = new();

    /// <summary>The frame the plan was built in.</summary>
    public int Frame { get; internal set; }

    internal void Clear()
    {
        // Emptied now, not when reused: a pooled pass past a shorter plan's end would keep the cameras and drawers
        // it last held, and the scene around them, reachable.
        for (int i = 0; i < _count; i++)
        {
            _pool[i].Reset(default, null, null, default);
        }

        _count = 0;
        ImmediateVertices.Clear();
    }

    /// <summary>Takes back the pass just added.</summary>
    internal void RemoveLast(PlannedPass pass)
    {
        if (_count > 0 && ReferenceEquals(_pool[_count - 1], pass))
        {
            _count--;
        }
    }

    internal PlannedPass Add(PassKind kind, Camera? camera = null, Camera? baseCamera = null, CameraClear clear = CameraClear.Nothing)
    {
        if (_count == _pool.Count)
        {
            _pool.Add(new PlannedPass());
        }

        PlannedPass pass = _pool[_count++];
        pass.Reset(kind, camera, baseCamera, clear);
        return pass;
    }
}
