using Platform;

namespace QuelmEngine;

/// <summary>
/// Stands in for the advertising and analytics service, which the desktop build does without: as a start-up job it
/// finishes at once, and a day start is only counted, never sent anywhere.
/// </summary>
public sealed class AdvertisingAnalyticsService : Component, InitialisationProxy.ITarget
{
    public InitialisationState _pInitialisationState { get; set; }

    /// <summary>How many day starts were recorded this run.</summary>
    public int _pDayStartsRecorded { get; private set; }

    public void OnStartInitialising() => _pInitialisationState = InitialisationState.FINISHED;

    public InitialisationState OnUpdateInitialising() => _pInitialisationState;

    public void RecordDayStart() => _pDayStartsRecorded++;
}
