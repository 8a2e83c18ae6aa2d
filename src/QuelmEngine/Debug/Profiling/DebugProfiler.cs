using System.Globalization;
using System.Text;
using Platform;
using Platform.Diagnostics;
using Platform.Gui;
using Platform.Maths;
using Platform.Rendering;

namespace QuelmEngine;

/// <summary>
/// A per-frame tree of labelled sections timed on real time, with split sections and integer counters, dumped as
/// indented text. Sections come from a pool made at construction, so measuring allocates nothing. When the pool runs
/// out the extra begins are counted as dropped, and their ends, splits and counters only unwind that count, so the
/// sections around them close in order; the frame's finalize then reports the miss.
/// </summary>
public sealed class DebugProfiler
{
    public const string LOG_TAG = "[DebugProfiler] ";

    private static readonly ColorF _sBoxTint = new(0f, 0f, 0f, 0.5f);
    private static GuiLook? _defaultGuiStyle;

    private bool _isShowAccumulated = true;
    private Section? _rootSection;
    private Section? _currSection;
    private readonly ObjectPool<Section> _sectionPool;
    private readonly StringBuilder _outputString = new();
    private int _droppedBegins;

    static DebugProfiler() => FrameworkStatics.OnReset(static () => _defaultGuiStyle = null);

    public DebugProfiler(int maxSections)
    {
        // Sized from the screen at the class's first use, and kept after a resize.
        _defaultGuiStyle ??= new GuiLook
        {
            Ink = ColorF.White,
            Backdrop = Texture.White,
            ReadsTags = false,
            TextSize = (int)MathF.Floor(20f * World.Current.Screen.Height / 1000f),
        };
        _sectionPool = new ObjectPool<Section>(Math.Max(0, maxSections), static () => new Section());
    }

    /// <summary>True: each section shows its time summed over the frame; false: its last single duration.</summary>
    public bool IsShowAccumulated
    {
        get => _isShowAccumulated;
        set => _isShowAccumulated = value;
    }

    internal static GuiLook? _pDefaultGuiStyle => _defaultGuiStyle;

    /// <summary>Returns every section to the pool and begins "root".</summary>
    public void Reset()
    {
        _sectionPool.FreeAll();
        _rootSection = null;
        _currSection = null;
        _droppedBegins = 0;
        BeginSection("root", null);
    }

    /// <summary>Begins a section, and a first split inside it when a split label is given.</summary>
    public void BeginSection(string label, string? firstSplitLabel = null)
    {
        if (!Begin(label, isSplit: false))
        {
            return;
        }

        if (!string.IsNullOrEmpty(firstSplitLabel))
        {
            Begin(firstSplitLabel, isSplit: true);
        }
    }

    /// <summary>Only while a split is open: ends it and begins the next split under the same parent.</summary>
    public void SplitSection(string splitLabel)
    {
        if (_droppedBegins > 0 || _currSection is not { _isSplit: true })
        {
            return;
        }

        End(isDumpToConsole: false);
        Begin(splitLabel, isSplit: true);
    }

    /// <summary>Ends the open section, and its open split first; the section's lines go to the log when asked.</summary>
    public void EndSection(bool isDumpToConsole = false)
    {
        if (_droppedBegins > 0)
        {
            _droppedBegins--;
            return;
        }

        if (_currSection is null)
        {
            return;
        }

        if (_currSection._isSplit)
        {
            End(isDumpToConsole: false);
        }

        End(isDumpToConsole);
    }

    public void SetInt(string data, int value)
    {
        if (_droppedBegins == 0)
        {
            _currSection?.SetInt(data, value);
        }
    }

    /// <summary>Adds 1 to the open section's counter, which starts at 1.</summary>
    public void Increment(string data)
    {
        if (_droppedBegins == 0)
        {
            _currSection?.Increment(data);
        }
    }

    /// <summary>Ends the root when it is the open section; a section left open below it, or a dropped one, is reported.</summary>
    public void FinalizeFrame()
    {
        bool rootOpen = _currSection is not null && _currSection == _rootSection;
        if (_droppedBegins > 0 || (_currSection is not null && !rootOpen))
        {
            Log.Warning(LOG_TAG + "Finalize error");
        }

        if (rootOpen)
        {
            End(isDumpToConsole: false);
        }
    }

    /// <summary>The root and its subtree, one line per entry, each ended by a line feed; empty without a root.</summary>
    public string Dump()
    {
        _outputString.Clear();
        if (_rootSection is not null)
        {
            DumpSection(_rootSection, 0, _outputString);
        }

        return _outputString.ToString();
    }

    /// <summary>The dump in a box over the rectangle, on a half-transparent black backdrop.</summary>
    public void RenderGui(RectF rect, GuiLook? style)
    {
        ImmediateGui gui = ImmediateGui.Of(World.Current);
        ColorF previous = gui.BackdropTint;
        gui.BackdropTint = _sBoxTint;
        gui.Panel(rect, Dump(), style ?? _defaultGuiStyle);
        gui.BackdropTint = previous;
    }

    private bool Begin(string label, bool isSplit)
    {
        // Inside a dropped section everything nested is dropped too.
        if (_droppedBegins > 0)
        {
            _droppedBegins++;
            return false;
        }

        Section? section = _currSection?.FindChild(label);
        if (section is null)
        {
            section = _sectionPool.Allocate();
            if (section is null)
            {
                // A split that cannot be taken leaves its parent open as a plain section.
                if (!isSplit)
                {
                    _droppedBegins++;
                }

                return false;
            }

            section.Init(label, isSplit, _currSection);
            _rootSection ??= section;
        }

        section.OnBegin(World.Current.Time.RealTime);
        _currSection = section;
        return true;
    }

    private void End(bool isDumpToConsole)
    {
        Section section = _currSection!;
        section.OnEnd(World.Current.Time.RealTime);
        if (isDumpToConsole)
        {
            var lines = new StringBuilder();
            DumpSection(section, section.Depth, lines);
            foreach (string line in lines.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                Log.Info(line);
            }
        }

        _currSection = section._parent;
    }

    private void DumpSection(Section section, int depth, StringBuilder sink)
    {
        float seconds = _isShowAccumulated ? section._durationAcc : section._duration;
        sink.Append(' ', 2 * depth).Append(section._label).Append(':')
            .Append((seconds * 1000f).ToString("F2", CultureInfo.InvariantCulture)).Append("ms\n");
        foreach ((string key, int value) in section._intData)
        {
            sink.Append(' ', 2 * depth + 2).Append(key).Append(':').Append(value.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }

        for (Section? child = section._firstChild; child is not null; child = child._nextSibling)
        {
            DumpSection(child, depth + 1, sink);
        }
    }

    /// <summary>One pooled section; the tree is linked by first child, last child and next sibling.</summary>
    public sealed class Section
    {
        internal string _label = "";
        internal bool _isSplit;
        internal float _startTime;
        internal float _duration;
        internal readonly List<(string Key, int Value)> _intData = new();
        internal float _durationAcc;
        internal int _numIters;
        internal Section? _parent;
        internal Section? _firstChild;
        internal Section? _lastChild;
        internal Section? _nextSibling;

        internal int Depth
        {
            get
            {
                int depth = 0;
                for (Section? up = _parent; up is not null; up = up._parent)
                {
                    depth++;
                }

                return depth;
            }
        }

        public void Init(string label, bool isSplit, Section? parent)
        {
            _label = label;
            _isSplit = isSplit;
            _startTime = 0f;
            _duration = 0f;
            _durationAcc = 0f;
            _numIters = 0;
            _intData.Clear();
            _parent = parent;
            _firstChild = null;
            _lastChild = null;
            _nextSibling = null;
            parent?.AddChild(this);
        }

        /// <summary>A section met again in the frame starts its counters afresh but keeps its summed time and end count.</summary>
        public void OnBegin(float now)
        {
            _startTime = now;
            _duration = 0f;
            _intData.Clear();
        }

        public void OnEnd(float now)
        {
            _duration = now - _startTime;
            _durationAcc += _duration;
            _numIters++;
        }

        public void SetInt(string data, int value)
        {
            int at = IndexOf(data);
            if (at < 0)
            {
                _intData.Add((data, value));
            }
            else
            {
                _intData[at] = (data, value);
            }
        }

        public void Increment(string data)
        {
            int at = IndexOf(data);
            if (at < 0)
            {
                _intData.Add((data, 1));
            }
            else
            {
                _intData[at] = (data, _intData[at].Value + 1);
            }
        }

        internal Section? FindChild(string label)
        {
            for (Section? child = _firstChild; child is not null; child = child._nextSibling)
            {
                if (string.Equals(child._label, label, StringComparison.Ordinal))
                {
                    return child;
                }
            }

            return null;
        }

        private int IndexOf(string data)
        {
            for (int i = 0; i < _intData.Count; i++)
            {
                if (string.Equals(_intData[i].Key, data, StringComparison.Ordinal))
                {
                    return i;
                }
            }

            return -1;
        }

        private void AddChild(Section newChild)
        {
            if (_lastChild is null)
            {
                _firstChild = newChild;
            }
            else
            {
                _lastChild._nextSibling = newChild;
            }

            _lastChild = newChild;
        }
    }
}
