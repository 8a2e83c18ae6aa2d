using System.Globalization;
using Platform;
using Platform.Maths;
using Platform.UI;
using QuelmEngine;

namespace Game;

/// <summary>
/// A counting target and its four controls: "Attempt" taps it through the whole pointer path, "Success" clicks it
/// directly, "Cover" lays a card over it and "Interactable" switches it. An attempt counts only when the tap can
/// reach it: never while it is covered or switched off.
/// </summary>
public sealed class TapPanel : Component
{
    public static readonly ColorF TargetOn = new(0.99f, 0.62f, 0.35f);
    public static readonly ColorF TargetOff = new(0.72f, 0.70f, 0.68f);

    public UiButton? _target;
    public UiLabel? _countLabel;
    public UiButton? _attempt;
    public UiButton? _success;
    public UiButton? _cover;
    public UiButton? _interactable;
    public SceneObject? _coverCard;

    private int _count;

    public int _pCount => _count;

    public bool _pIsCovered => _coverCard is { Active: true };

    protected override void OnCreate()
    {
        base.OnCreate();
        _target?.AddClickHandler(Count);
        _attempt?.AddClickHandler(() => SimulateButtonPress.SimulateButtonPressAttempt(_target));
        _success?.AddClickHandler(() => SimulateButtonPress.SimulateButtonPressSuccess(_target));
        _cover?.AddClickHandler(ToggleCover);
        _interactable?.AddClickHandler(ToggleInteractable);
        ShowCount();
    }

    private void Count()
    {
        _count++;
        ShowCount();
    }

    private void ShowCount()
    {
        if (_countLabel is not null)
        {
            _countLabel.Text = _count.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void ToggleCover()
    {
        if (_coverCard is not null)
        {
            _coverCard.Active = !_coverCard.Active;
        }
    }

    private void ToggleInteractable()
    {
        if (_target is null)
        {
            return;
        }

        _target.Interactable = !_target.Interactable;
        if (_target.Owner.Get<UiImage>() is { } face)
        {
            face.Color = _target.Interactable ? TargetOn : TargetOff;
        }
    }
}
