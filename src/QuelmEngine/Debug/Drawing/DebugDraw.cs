using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Diagnostics;
using Platform.Maths;

namespace QuelmEngine;

/// <summary>
/// Developer overlays in the 3D view for one frame: lines and line-built shapes through the line function in force
/// (one-frame debug lines by default, gizmo lines for the one operation after a <see cref="DrawLineFunc"/> override),
/// and flat-coloured triangles, quads and ring sectors through the recorded immediate drawing, replayed in every base
/// camera's 3D pass of the frame, so any update or late update may call them. Shapes allocate nothing per call. A
/// spacing that is not above 0 or not finite draws nothing and is logged once per operation in a run; without the
/// flat shader the immediate shapes draw nothing. Main thread only, through the current world.
/// </summary>
public static partial class DebugDraw
{
    public const string LOG_TAG = "[DebugDraw] ";

    /// <summary>The most lines one grid direction or ring may have; a finer spacing draws nothing.</summary>
    public const float MaxLinesPerShape = 10_000f;

    public const float DefaultPlaneRes = 1.0f;

    public enum EDrawLineFunc
    {
        /// <summary>As an override: none is set.</summary>
        Null = 0,
        Debug = 1,
        Gizmos = 2,
    }

    public delegate void DDrawLineFunc(Vector3 a, Vector3 b, ColorF c);

    private const int _vertexBufferSize = 64;

    private static readonly DDrawLineFunc?[] _drawLineFuncs = { null, DrawLine_Debug, DrawLine_Gizmos };
    private static readonly EDrawLineFunc _defaultDrawLineFunc = EDrawLineFunc.Debug;
    private static readonly Vector3[] _vertexBuffer = new Vector3[_vertexBufferSize];
    private static readonly HashSet<string> _sSpacingWarned = new(StringComparer.Ordinal);

    private static EDrawLineFunc _overrideDrawLineFunc = EDrawLineFunc.Null;
    private static int _drawLineOverrideLock;

    static DebugDraw() => FrameworkStatics.OnReset(static () =>
    {
        _overrideDrawLineFunc = EDrawLineFunc.Null;
        _drawLineOverrideLock = 0;
        _shader = null;
        _material = null;
        _sSpacingWarned.Clear();
        Array.Clear(_vertexBuffer);
    });

    /// <summary>
    /// A one-shot override: every line of the next outermost draw operation, and of the operations it calls, uses this
    /// function. A second request while one is pending is refused with a warning; <see cref="EDrawLineFunc.Null"/> clears it.
    /// </summary>
    public static EDrawLineFunc DrawLineFunc
    {
        set => _setOverrideDrawLineFunc = value;
    }

    private static EDrawLineFunc _setOverrideDrawLineFunc
    {
        set
        {
            if (value != EDrawLineFunc.Null && _overrideDrawLineFunc != EDrawLineFunc.Null)
            {
                Log.Warning("Override draw-line function already set");
                return;
            }

            _overrideDrawLineFunc = value;
        }
    }

    private static DDrawLineFunc _drawLineFunc =>
        _drawLineFuncs[(int)(_overrideDrawLineFunc != EDrawLineFunc.Null ? _overrideDrawLineFunc : _defaultDrawLineFunc)]!;

    public static void DrawLine(Vector3 start, Vector3 end, ColorF colour)
    {
        _OnBegin();
        try
        {
            _drawLineFunc(start, end, colour);
        }
        finally
        {
            _OnEnd();
        }
    }

    private static void _OnBegin() => _drawLineOverrideLock++;

    private static void _OnEnd()
    {
        _drawLineOverrideLock--;
        if (_drawLineOverrideLock <= 0)
        {
            _overrideDrawLineFunc = EDrawLineFunc.Null;
            _drawLineOverrideLock = 0;
        }
    }

    private static void DrawLine_Debug(Vector3 a, Vector3 b, ColorF c) => World.Current.DebugLines.Line(a, b, c);

    private static void DrawLine_Gizmos(Vector3 a, Vector3 b, ColorF c)
    {
        Platform.Rendering.DebugLines lines = World.Current.DebugLines;
        lines.GizmoColor = c;
        lines.GizmoLine(a, b);
    }

    /// <summary>
    /// A zero spacing would loop for ever and a negative or NaN one gives meaningless counts, so such a spacing draws
    /// nothing; so does one too fine for its <paramref name="extent"/> (more than <see cref="MaxLinesPerShape"/> lines,
    /// which would stall the frame just as surely). The first such call of each operation in a run says so.
    /// </summary>
    private static bool IsSpacingUsable(string operation, float spacing, float extent)
    {
        string? problem = !(spacing > 0f && float.IsFinite(spacing))
            ? "spacing must be above 0, got " + spacing.ToString(CultureInfo.InvariantCulture)
            : MathF.Abs(extent) / spacing > MaxLinesPerShape
                ? "spacing " + spacing.ToString(CultureInfo.InvariantCulture) + " over " + extent.ToString(CultureInfo.InvariantCulture)
                    + " would draw more than " + MaxLinesPerShape.ToString(CultureInfo.InvariantCulture) + " lines"
                : null;
        if (problem is null)
        {
            return true;
        }

        if (_sSpacingWarned.Add(operation))
        {
            Log.Warning(LOG_TAG + operation + ": " + problem);
        }

        return false;
    }

    private static Vector3 Apply(Func<Vector3, Vector3>? transformPointFn, Vector3 point) =>
        transformPointFn is null ? point : transformPointFn(point);
}
