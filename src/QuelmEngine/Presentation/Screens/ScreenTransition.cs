using Platform;
using Platform.Diagnostics;

namespace QuelmEngine;

/// <summary>
/// One change of screen in a flow. OUT: the outgoing screen and its layers that the incoming screen does not share
/// exit, and the stage ends when each has reached its soft exit. IN: the incoming screen and its not-shared layers
/// show, and the stage ends when each show has completed. Shared layers stay on screen throughout.
/// A completion may start the next transition of the same flow from inside the call that finished this one: every
/// step that calls out notes the generation (raised by each reset) and touches nothing once it has changed.
/// </summary>
public sealed class ScreenTransition : IScreenTransitionManager
{
    public const string LOG_TAG = "[ScreenTransition] ";

    public enum EStage
    {
        NULL = 0,
        OUT = 1,
        IN = 2,
    }

    private readonly ScreenFlow? _owningFlow;
    private readonly List<ScreenBase> _keepLayers = new();
    private readonly Action _endStageOut;
    private readonly Action _endStageIn;
    private readonly Action<ScreenBase, Action> _showInFlow;
    private readonly Predicate<ScreenBase> _isNotKept;
    private ScreenFlow? _screenFlow;
    private ScreenBase? _screenOut;
    private ScreenBase? _screenIn;
    private Action? _onComplete;
    private EStage _currStage;
    private JobCounter? _currJobs;
    private int _generation;

    public ScreenTransition() : this(null)
    {
    }

    /// <summary>A flow's own transition falls back to that flow when the outgoing screen has none.</summary>
    internal ScreenTransition(ScreenFlow? owningFlow)
    {
        _owningFlow = owningFlow;
        _endStageOut = EndStageOut;
        _endStageIn = EndStageIn;
        _showInFlow = (screen, done) => screen.ShowScreen(_screenFlow, true, done);
        _isNotKept = layer => !_keepLayers.Contains(layer);
    }

    public EStage _pCurrentStage => _currStage;

    public ScreenBase? _pScreenOut => _screenOut;

    public ScreenBase? _pScreenIn => _screenIn;

    public ScreenBase? _pCurrentScreen => _currStage switch
    {
        EStage.OUT => _screenOut,
        EStage.IN => _screenIn,
        _ => null,
    };

    public void Reset()
    {
        _generation++;
        _screenFlow = null;
        _screenOut = null;
        _screenIn = null;
        _keepLayers.Clear();
        _onComplete = null;
        _currJobs = null;
        _currStage = EStage.NULL;
    }

    /// <summary>A two-stage transition from a shown screen.</summary>
    public void Init(ScreenBase? screenOut, ScreenBase? screenIn, Action? onComplete)
    {
        Reset();
        if (screenOut is null)
        {
            Log.Error(LOG_TAG + "Null screenOut");
            return;
        }

        _screenFlow = screenOut._pScreenFlow ?? _owningFlow;
        _screenOut = screenOut;
        _screenIn = screenIn;
        FindPersistantLayers();
        _onComplete = onComplete;
        BeginStageOut();
    }

    /// <summary>A transition with nothing going out: straight to the in stage.</summary>
    public void Init(ScreenFlow? screenFlow, ScreenBase? screenIn, Action? onComplete)
    {
        Reset();
        _screenFlow = screenFlow;
        _screenIn = screenIn;
        _onComplete = onComplete;
        BeginStageIn();
    }

    public void Modify(ScreenBase? screenIn, Action? onComplete)
    {
        if (!CheckCanModify())
        {
            return;
        }

        int generation = _generation;
        ModifyScreenIn(screenIn);
        if (generation == _generation)
        {
            ModifyOnComplete(onComplete);
        }
    }

    public void Modify(ScreenBase? screenIn)
    {
        if (CheckCanModify())
        {
            ModifyScreenIn(screenIn);
        }
    }

    public void Modify(Action? onComplete) => ModifyOnComplete(onComplete);

    public void Cancel()
    {
        if (_currStage != EStage.IN)
        {
            Log.Error(LOG_TAG + "Can only cancel transition in IN stage!");
            return;
        }

        CancelStageIn();
    }

    void IScreenTransitionManager.BeginExitScreenJob()
    {
    }

    void IScreenTransitionManager.EndExitScreenJob()
    {
    }

    void IScreenTransitionManager.BeginBlockNextScreenJob()
    {
        if (CheckOutStage())
        {
            _currJobs!.BeginJob();
        }
    }

    void IScreenTransitionManager.EndBlockNextScreenJob()
    {
        if (CheckOutStage())
        {
            _currJobs!.EndJob();
        }
    }

    private bool CheckOutStage()
    {
        if (_currStage == EStage.OUT && _currJobs is not null)
        {
            return true;
        }

        Log.Error(LOG_TAG + "Unexpected stage: " + _currStage);
        return false;
    }

    private bool CheckCanModify()
    {
        if (_currStage == EStage.OUT)
        {
            return true;
        }

        Log.Error(LOG_TAG + "Can only modify transition in OUT stage!");
        return false;
    }

    private void FindPersistantLayers()
    {
        _keepLayers.Clear();
        if (_screenIn?._pLayers is not { } inLayers || _screenOut?._pLayers is not { } outLayers)
        {
            return;
        }

        foreach (ScreenBase? layer in outLayers)
        {
            if (layer is not null && inLayers.Contains(layer))
            {
                _keepLayers.Add(layer);
            }
        }
    }

    private void BeginStageOut()
    {
        _currStage = EStage.OUT;
        if (_screenOut is null)
        {
            _currStage = EStage.NULL;
            _currJobs = null;
            BeginStageIn();
            return;
        }

        int generation = _generation;
        var jobs = new JobCounter(_endStageOut);
        _currJobs = jobs;
        jobs.BeginJob();
        ScreenBase screenOut = _screenOut;
        screenOut.ExitScreen(true, false);
        if (generation != _generation)
        {
            return;
        }

        if (screenOut._pLayers is { } layers)
        {
            for (int i = 0; i < layers.Count; i++)
            {
                if (layers[i] is { } layer && !_keepLayers.Contains(layer))
                {
                    layer.ExitScreen(true, false);
                    if (generation != _generation)
                    {
                        return;
                    }
                }
            }
        }

        jobs.EndJob();
    }

    private void EndStageOut()
    {
        _currJobs = null;
        _currStage = EStage.NULL;
        BeginStageIn();
    }

    private void BeginStageIn()
    {
        _currStage = EStage.IN;
        if (_screenIn is null)
        {
            EndStageIn();
            return;
        }

        int generation = _generation;
        JobCounter? jobs = _screenIn.ForEachLayerAsync(true, _showInFlow, _endStageIn, _isNotKept);
        if (generation == _generation && _currStage == EStage.IN)
        {
            _currJobs = jobs;
        }
    }

    private void EndStageIn()
    {
        Action? onComplete = _onComplete;
        _onComplete = null;
        _currJobs = null;
        _currStage = EStage.NULL;
        HandlerGuard.Invoke(onComplete);
    }

    /// <summary>
    /// Only layers kept for the old incoming screen that the new one also lists stay kept; the others join the exit.
    /// Layers already exiting stay out of the kept list, so the in stage shows them again.
    /// </summary>
    private void ModifyScreenIn(ScreenBase? screenIn)
    {
        _screenIn = screenIn;
        ScreenBase[] wasKept = _keepLayers.ToArray();
        _keepLayers.Clear();
        if (screenIn?._pLayers is { } inLayers)
        {
            foreach (ScreenBase layer in wasKept)
            {
                if (inLayers.Contains(layer))
                {
                    _keepLayers.Add(layer);
                }
            }
        }

        int generation = _generation;
        foreach (ScreenBase layer in wasKept)
        {
            if (!_keepLayers.Contains(layer))
            {
                layer.ExitScreen(true, false);
                if (generation != _generation)
                {
                    return;
                }
            }
        }
    }

    private void ModifyOnComplete(Action? onComplete) => _onComplete = onComplete;

    private void CancelStageIn()
    {
        int generation = _generation;
        ScreenBase? screenIn = _screenIn;
        if (screenIn.IsAlive())
        {
            screenIn!.CancelShowScreen();
            if (generation != _generation)
            {
                return;
            }

            if (screenIn._pLayers is { } layers)
            {
                for (int i = 0; i < layers.Count; i++)
                {
                    if (layers[i] is { } layer && !_keepLayers.Contains(layer))
                    {
                        layer.CancelShowScreen();
                        if (generation != _generation)
                        {
                            return;
                        }
                    }
                }
            }
        }

        _onComplete = null;
        _currJobs = null;
        _currStage = EStage.NULL;
    }
}
