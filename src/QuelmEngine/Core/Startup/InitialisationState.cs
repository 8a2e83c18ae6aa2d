namespace QuelmEngine;

/// <summary>A start-up job's own state.</summary>
public enum InitialisationState
{
    WAITING_TO_START = 0,
    INITIALISING = 1,
    FINISHED = 2,
}
