using Platform;
using Platform.Diagnostics;

namespace QuelmEngine;

/// <summary>Layers, iteration over a screen and its layers, the back key and navigation on the last flow.</summary>
public abstract partial class ScreenBase
{
    private List<ScreenBase?>? _layers;

    /// <summary>The screen's layers in insertion order; none until the first <see cref="AddLayer"/>.</summary>
    public IReadOnlyList<ScreenBase?>? _pLayers => _layers;

    /// <summary>Lists the layer once; on a showing screen the layer shows at once in the same flow.</summary>
    public void AddLayer(ScreenBase? layer)
    {
        if (layer is null)
        {
            return;
        }

        _layers ??= new List<ScreenBase?>();
        if (!_layers.Contains(layer))
        {
            _layers.Add(layer);
        }

        if (_isShowing && !layer._isShowing)
        {
            layer.ShowScreen(_screenFlow, false);
        }
    }

    public void RemoveLayer(ScreenBase? layer)
    {
        if (layer is null || _layers is null || !_layers.Contains(layer))
        {
            return;
        }

        if (_isShowing && layer._isShowing)
        {
            layer.ExitScreen(false, false);
        }

        _layers.Remove(layer);
    }

    public void RemoveAllLayers()
    {
        if (_layers is null)
        {
            return;
        }

        if (_isShowing)
        {
            for (int i = 0; i < _layers.Count; i++)
            {
                if (_layers[i] is { _isShowing: true } layer)
                {
                    layer.ExitScreen(false, false);
                }
            }
        }

        _layers.Clear();
    }

    public void SetLayers(ScreenBase?[]? layers)
    {
        RemoveAllLayers();
        if (layers is null)
        {
            return;
        }

        foreach (ScreenBase? layer in layers)
        {
            AddLayer(layer);
        }
    }

    /// <summary>The action on this screen (when asked, unfiltered) and on each accepted layer; layers of layers are not visited.</summary>
    public void ForEachLayer(bool includeSelf, Action<ScreenBase>? action, Predicate<ScreenBase>? layerMatch = null)
    {
        if (action is null)
        {
            return;
        }

        if (includeSelf)
        {
            action(this);
        }

        if (_layers is null)
        {
            return;
        }

        for (int i = 0; i < _layers.Count; i++)
        {
            if (_layers[i] is { } layer && (layerMatch is null || layerMatch(layer)))
            {
                action(layer);
            }
        }
    }

    /// <summary>
    /// As <see cref="ForEachLayer"/>, each action being handed a done callback; <paramref name="onComplete"/> runs once
    /// every action has called it. Answers the counter while actions are still outstanding, none once all are done.
    /// </summary>
    public JobCounter? ForEachLayerAsync(bool includeSelf, Action<ScreenBase, Action>? action, Action? onComplete = null, Predicate<ScreenBase>? layerMatch = null)
    {
        if (action is null)
        {
            HandlerGuard.Invoke(onComplete);
            return null;
        }

        var jobs = new JobCounter(onComplete);
        Action done = jobs.EndJob;
        jobs.BeginJob();
        if (includeSelf)
        {
            jobs.BeginJob();
            action(this, done);
        }

        if (_layers is not null)
        {
            for (int i = 0; i < _layers.Count; i++)
            {
                if (_layers[i] is { } layer && (layerMatch is null || layerMatch(layer)))
                {
                    jobs.BeginJob();
                    action(layer, done);
                }
            }
        }

        jobs.EndJob();
        return jobs._pHasJobs ? jobs : null;
    }

    public ScreenBase? FindLayer(bool includeSelf, Predicate<ScreenBase>? pred)
    {
        if (pred is null)
        {
            return includeSelf ? this : _layers is { Count: > 0 } ? _layers[0] : null;
        }

        if (includeSelf && pred(this))
        {
            return this;
        }

        if (_layers is not null)
        {
            foreach (ScreenBase? layer in _layers)
            {
                if (layer is not null && pred(layer))
                {
                    return layer;
                }
            }
        }

        return null;
    }

    /// <summary>The screen's own hook first, then its showing layers in order until one handles the key.</summary>
    public void NotifyDeviceBackButtonPressed(ref bool isHandled)
    {
        if (isHandled)
        {
            return;
        }

        OnDeviceBackButtonPressed(ref isHandled);
        if (isHandled || _layers is null)
        {
            return;
        }

        for (int i = 0; i < _layers.Count && !isHandled; i++)
        {
            if (_layers[i] is { _isShowing: true } layer)
            {
                layer.OnDeviceBackButtonPressed(ref isHandled);
            }
        }
    }

    // Navigation on the flow that last showed the screen.

    public void Navigate(ScreenBase? nextScreen, bool doClearHistory = false, bool doAddCurrentScreenToHistory = true, Action? onComplete = null)
    {
        if (_screenFlowForNavigateEndFlow is null)
        {
            Log.Error(Name + ": Navigate: Null _screenFlowForNavigateEndFlow", this);
            return;
        }

        _screenFlowForNavigateEndFlow.ShowScreen(nextScreen, doClearHistory, doAddCurrentScreenToHistory, onComplete);
    }

    public void NavigateBack(Action? onComplete = null)
    {
        if (_screenFlowForNavigateEndFlow is null)
        {
            Log.Error(Name + ": NavigateBack: Null _screenFlowForNavigateEndFlow", this);
            return;
        }

        _screenFlowForNavigateEndFlow.ShowPreviousScreen(onComplete);
    }

    public void EndFlow(Action? onComplete = null)
    {
        if (_screenFlowForNavigateEndFlow is null)
        {
            Log.Error(Name + ": EndFlow: Null _screenFlowForNavigateEndFlow", this);
            return;
        }

        _screenFlowForNavigateEndFlow.End(onComplete);
    }

    /// <summary>Shows a popup in a flow of its own through the screen service; without a live service nothing is called.</summary>
    public void ShowPopupOverlay(ScreenBase? popupOverlay, Action? onShowComplete = null, Action? onPopupOverlayEnd = null)
    {
        ScreenFacade? facade = Facades<ScreenFacade>.Instance;
        if (!facade.IsAlive())
        {
            Log.Error(LOG_TAG + "ShowPopupOverlay: No ScreenFacade", this);
            return;
        }

        facade!.ShowPopupOverlay(popupOverlay, onShowComplete, onPopupOverlayEnd);
    }
}
