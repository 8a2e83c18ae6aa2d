using System.Numerics;
using Platform;
using Platform.Diagnostics;
using Platform.Input;
using Platform.UI;

namespace QuelmEngine;

/// <summary>
/// Presses a UI button directly, or by one synthetic tap at its centre through <see cref="OverridableInput"/>, so the
/// tap takes the whole pointer path: hit testing, interactable flags and covering elements all apply. The tap is
/// reported as one touch, began at the first read and ended at the second; the third read is the device's again.
/// A missing button or touch source is logged and nothing happens.
/// </summary>
public static class SimulateButtonPress
{
    public const string LOG_TAG = "[SimulateButtonPress] ";

    public const int TAP_FINGER_ID = 1;

    /// <summary>Raises the button's click at once, whatever its interactable flag says.</summary>
    public static void SimulateButtonPressSuccess(UiButton? button)
    {
        if (!button.IsAlive())
        {
            Log.Error(LOG_TAG + "Cannot simulate button press without a button");
            return;
        }

        button!.RaiseClick();
    }

    /// <summary>Installs one tap; the event system presses the button in the frames after the call.</summary>
    public static void SimulateButtonPressAttempt(UiButton? button)
    {
        OverridableInput? input = OverridableInput._pInstance;
        if (!input.IsAlive())
        {
            Log.Error(LOG_TAG + "Cannot simulate button press without OverridableInput");
            return;
        }

        if (!button.IsAlive())
        {
            Log.Error(LOG_TAG + "Cannot simulate button press without a button");
            return;
        }

        Vector2 centre = button!.Owner.GetOrAttach<UiRect>().GetScreenSpaceRect(false).Center;
        var tap = new SyntheticTap(input!, new Touch(TAP_FINGER_ID, centre, Vector2.Zero, 0f, TouchPhase.Began, 0));
        input!._pGetTouchCountOverride = SyntheticTap.Count;
        input._pGetTouchOverride = tap.Read;
    }

    /// <summary>One tap's state: how often its touch was read, and the touch it reports.</summary>
    private sealed class SyntheticTap(OverridableInput input, Touch touch)
    {
        private int _calls;
        private Touch _touch = touch;

        public static int Count() => 1;

        public Touch Read(int index)
        {
            _calls++;
            if (_calls == 2)
            {
                input._pGetTouchCountOverride = null;
                input._pGetTouchOverride = null;
                _touch = _touch with { Phase = TouchPhase.Ended };
            }

            return _touch;
        }
    }
}
