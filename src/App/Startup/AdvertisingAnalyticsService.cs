using Platform;
using QuelmEngine;

namespace App.Startup;

/// <summary>Stands in for the advertising and analytics service, which the desktop build does without: as a start-up job it finishes at once.</summary>
public sealed class AdvertisingAnalyticsService : Component, InitialisationProxy.ITarget
{
    public InitialisationState _pInitialisationState { get; set; }

    public void OnStartInitialising() => _pInitialisationState = InitialisationState.FINISHED;

    public InitialisationState OnUpdateInitialising() => _pInitialisationState;
}
