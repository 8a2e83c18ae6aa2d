namespace QuelmEngine;

/// <summary>What an exiting screen reports to the transition of the flow that shows it.</summary>
public interface IScreenTransitionManager
{
    void BeginExitScreenJob();

    void EndExitScreenJob();

    /// <summary>Begun when the exit starts; while any is open the next screen waits.</summary>
    void BeginBlockNextScreenJob();

    /// <summary>Ended at the screen's soft exit.</summary>
    void EndBlockNextScreenJob();
}
