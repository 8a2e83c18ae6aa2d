/*
 * Polls the shared input-block flag each frame and touches the label only when the flag differs
 * from the value last shown.
 */
using Platform;
using Platform.Maths;
using Platform.UI;
using QuelmEngine;

namespace Game;

/// <summary>Shows whether all UI input is blocked, in red while it is.</summary>
public sealed class BlockedLabel : Component
{
    public static readonly ColorF Free = new(0.20f, 0.55f, 0.30f);
    public static readonly ColorF Blocked = new(0.85f, 0.25f, 0.25f);

    public UiLabel? _label;

    /// <summary>
    /// Null until the first write, so the first frame with a label paints it whether the flag is
    /// true or false.
    /// </summary>
    private bool? _shown;

    protected override void OnFrame()
    {
        base.OnFrame();
        bool blocked = KGUIInputBlocker._pIsInputBlocked;
        if (_label is null || _shown == blocked)
        {
            return;
        }

        _shown = blocked;
        _label.Text = blocked ? "Input blocked: True" : "Input blocked: False";
        _label.Color = blocked ? Blocked : Free;
    }
}
