namespace Platform.Routines;

/// <summary>Work the engine finishes over frames (a background scene load, an asset sweep, a web request), polled each frame.</summary>
public interface IEngineOperation
{
    bool IsDone { get; }

    /// <summary>0 to 1; 1 once done.</summary>
    float Progress { get; }
}

/// <summary>An operation that is already finished when it is handed out.</summary>
public sealed class CompletedOperation : IEngineOperation
{
    public static readonly CompletedOperation Instance = new();

    public bool IsDone => true;

    public float Progress => 1f;
}
