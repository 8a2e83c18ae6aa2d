using Platform;
using Platform.Maths;

namespace QuelmEngine;

/// <summary>
/// Hosts a <see cref="DebugProfiler"/>: on every GUI pass while its object is active it closes the frame's root,
/// draws the dump in a half-transparent box over its share of the screen, and begins a new root. Its first frame
/// begins the first root. The box is no widget, so it never takes the game's presses. Switched off, it measures and
/// draws nothing, and the sections of the frame in progress wait as they are.
/// </summary>
public class DebugProfilerBase : Component
{
    public const string LOG_TAG = "[DebugProfilerBase] ";

    public int _maxSections = 128;

    /// <summary>The box in fractions of the screen.</summary>
    public RectF _outputRectNorm = new(0f, 0f, 1f, 1f);

    protected DebugProfiler? _profiler;
    protected RectF _outputRectScreen;

    public DebugProfilerBase()
    {
        GuiOrder = 30;
    }

    /// <summary>Whether the host's object is active; writing switches it.</summary>
    public bool _pIsEnabled
    {
        get => Owner.Active;
        set => Owner.Active = value;
    }

    public bool _pIsShowAccumulated
    {
        get => _profiler?.IsShowAccumulated ?? false;
        set
        {
            if (_profiler is not null)
            {
                _profiler.IsShowAccumulated = value;
            }
        }
    }

    /// <summary>
    /// The instance behind the reference, or a new one on an inactive object named after the type when the reference
    /// is not alive.
    /// </summary>
    public static T EnsureInstance<T>(ref T? instance) where T : DebugProfilerBase, new()
    {
        if (!instance.IsAlive())
        {
            var host = new SceneObject(World.Current, typeof(T).FullName ?? typeof(T).Name);
            instance = host.Attach<T>();
            host.Active = false;
        }

        return instance!;
    }

    public void BeginSection(string label, string? firstSplitLabel = null)
    {
        if (IsMeasuring(out DebugProfiler? profiler))
        {
            profiler.BeginSection(label, firstSplitLabel);
        }
    }

    public void EndSection(bool isDumpToConsole = false)
    {
        if (IsMeasuring(out DebugProfiler? profiler))
        {
            profiler.EndSection(isDumpToConsole);
        }
    }

    public void SplitSection(string splitLabel)
    {
        if (IsMeasuring(out DebugProfiler? profiler))
        {
            profiler.SplitSection(splitLabel);
        }
    }

    public void SetInt(string data, int value)
    {
        if (IsMeasuring(out DebugProfiler? profiler))
        {
            profiler.SetInt(data, value);
        }
    }

    public void Increment(string data)
    {
        if (IsMeasuring(out DebugProfiler? profiler))
        {
            profiler.Increment(data);
        }
    }

    public string Dump() => _profiler?.Dump() ?? "";

    protected override void OnCreate()
    {
        base.OnCreate();
        _profiler = new DebugProfiler(_maxSections);
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        _profiler?.Reset();
    }

    protected override void OnGui()
    {
        base.OnGui();
        if (_profiler is null)
        {
            return;
        }

        _profiler.FinalizeFrame();
        float width = World.Screen.Width;
        float height = World.Screen.Height;
        _outputRectScreen = new RectF(_outputRectNorm.X * width, _outputRectNorm.Y * height, _outputRectNorm.Width * width, _outputRectNorm.Height * height);
        _profiler.RenderGui(_outputRectScreen, null);
        _profiler.Reset();
    }

    private bool IsMeasuring([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out DebugProfiler? profiler)
    {
        profiler = _profiler;
        return profiler is not null && IsAlive && _pIsEnabled;
    }
}
