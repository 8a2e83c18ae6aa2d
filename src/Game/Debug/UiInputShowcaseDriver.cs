using System.Collections;
using System.Numerics;
using Platform;
using Platform.Diagnostics;
using Platform.Routines;
using Platform.UI;
using QuelmEngine;

namespace Game;

/// <summary>
/// Plays the showcase's script once, from the first frame, then leaves the panels to the user: a block and its end,
/// taps with and without the cover, an analogue hold, the focus through the grid and the popup, the long list to
/// row 500, and entries added and cleared. Its clicks are synthetic taps, so they take the real pointer path; the
/// focus moves by the fed movement axes, which it clears at the end. Each step logs one milestone.
/// </summary>
public sealed class UiInputShowcaseDriver : Component
{
    public const string LOG_TAG = "[UiInputShowcase] ";
    public const int TARGET_ROW = 500;
    public const int ANALOGUE_HOLDS = 14;

    public UiButton? _blockA;
    public TapPanel? _taps;
    public AnalogButton? _left;
    public AnalogButton? _right;
    public FocusGridPanel? _focus;
    public UiButton? _openPopup;
    public UiButton? _closePopup;
    public VerticalScrollingPooledList? _rows;
    public UiButton? _add;
    public UiButton? _clear;
    public EntryListOwner? _entries;

    private bool _isFeedingAxes;

    public bool _pIsDone { get; private set; }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        StartRoutine(Script());
    }

    protected override void OnDisabled()
    {
        StopFeedingAxes();
        base.OnDisabled();
    }

    private IEnumerator Script()
    {
        // A loading screen or a fade may still lie over the panels in the first frames, and would take the tap.
        yield return Wait.Until(() => IsUncovered(_blockA));
        SimulateButtonPress.SimulateButtonPressAttempt(_blockA);
        yield return Wait.Until(static () => KGUIInputBlocker._pIsInputBlocked);
        yield return Wait.Until(static () => !KGUIInputBlocker._pIsInputBlocked);
        Milestone("1/6 Blocked by \"Block A\" and unblocked");

        int before = _taps!._pCount;
        yield return Tap(_taps._target);
        yield return Tap(_taps._cover);
        yield return Tap(_taps._target);
        bool wasCovered = _taps._pIsCovered;
        yield return Tap(_taps._cover);
        Milestone($"2/6 Taps: {_taps._pCount - before} counted, covered {wasCovered}");

        // Short holds in turn, so a bar is part-filled through most of the step.
        for (int i = 0; i < ANALOGUE_HOLDS; i++)
        {
            yield return Hold(i % 2 == 0 ? _right! : _left!, 0.3f, 0.08f);
        }

        Milestone("3/6 Analogue holds");

        foreach (Vector2 step in new[] { Vector2.UnitX, Vector2.UnitX, -Vector2.UnitY, -Vector2.UnitX, -Vector2.UnitY })
        {
            yield return Push(step);
        }

        string walked = _focus!._pFocusName;
        yield return Tap(_openPopup);
        string inPopup = _focus._pFocusName;
        yield return Push(Vector2.UnitX);
        yield return Tap(_closePopup);
        yield return Wait.Until(() => !_focus._pIsPopupOpen);
        StopFeedingAxes();
        Milestone($"4/6 Focus: {walked}, popup {inPopup}, back on {_focus._pFocusName}");

        yield return ScrollRowsTo(TARGET_ROW);
        Milestone($"5/6 Long list from row {FirstShown(_rows!)}");

        yield return Tap(_add);
        int added = _entries!._pElementCount;
        yield return Tap(_clear);
        Milestone($"6/6 Entries: {added} added, {_entries._pElementCount} after clearing");
        _pIsDone = true;
    }

    /// <summary>A tap is pressed in the frame after the attempt and clicks in the one after that.</summary>
    private static IEnumerator Tap(UiButton? button)
    {
        SimulateButtonPress.SimulateButtonPressAttempt(button);
        yield return Wait.Frames(3);
    }

    private static IEnumerator Hold(AnalogButton button, float seconds, float rest)
    {
        button.OnPressed();
        yield return Wait.Seconds(seconds);
        button.OnReleased();
        yield return Wait.Seconds(rest);
    }

    /// <summary>The axes fully one way for two frames, then back at rest for two.</summary>
    private IEnumerator Push(Vector2 direction)
    {
        _isFeedingAxes = true;
        World.Input.SetMovementAxes(direction);
        yield return Wait.Frames(2);
        World.Input.SetMovementAxes(Vector2.Zero);
        yield return Wait.Frames(2);
    }

    private IEnumerator ScrollRowsTo(int row)
    {
        UiScrollView scroll = _rows!._pScrollRect!;
        UiRect content = _rows._contentTrans!;
        float target = row * (40f + _rows._listElementSpacing);
        while (content.AnchoredAt.Y < target - 0.5f)
        {
            float step = MathF.Min(2500f, target - content.AnchoredAt.Y);
            content.AnchoredAt += new Vector2(0f, step);
            scroll.Clamp();

            // The list follows the scroll in its own update, which has run this frame: refresh it now.
            _rows.ManualRefresh();
            yield return Wait.NextFrame;
        }

        yield return Wait.NextFrame;
    }

    private bool IsUncovered(UiButton? button) =>
        button.IsAlive() && UserInterface.Of(World).Pointer.ObjectUnder(button!.Owner.Get<UiRect>()!.GetScreenSpaceRect(false).Center) is { } under &&
        under.Transform.IsChildOf(button.Transform);

    private static int FirstShown(ScrollingPooledListBase list)
    {
        int first = int.MaxValue;
        list.ForEachActiveElement((_, index) => first = Math.Min(first, index));
        return first + list._listElementAllocPadding;
    }

    private void StopFeedingAxes()
    {
        if (_isFeedingAxes)
        {
            _isFeedingAxes = false;
            World.Input.SetMovementAxes(null);
        }
    }

    private void Milestone(string text) => Log.Info(LOG_TAG + text, this);
}
