namespace Platform.Routines;

/// <summary>
/// What a routine yields to pause. Yielding null (or <see cref="NextFrame"/>) resumes next frame; yielding another
/// enumerator runs it as a nested routine; yielding a <see cref="Routine"/> waits for it to end.
/// </summary>
public abstract class Wait
{
    public static readonly Wait NextFrame = new NextFrameWait();

    /// <summary>Resumes after rendering and the GUI, before the destroy sweep.</summary>
    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    /// <summary>N seconds of game time; ends at the first resumption point with at least N elapsed (0 means next frame).</summary>
    public static Wait Seconds(float seconds) => new GameSecondsWait(seconds);

    /// <summary>N seconds of unscaled real time.</summary>
    public static Wait RealSeconds(float seconds) => new RealSecondsWait(seconds);

    /// <summary>Resumes N frames later (0 behaves as 1).</summary>
    public static Wait Frames(int frames) => new FramesWait(Math.Max(1, frames));

    /// <summary>Polled once a frame until it answers true.</summary>
    public static Wait Until(Func<bool> condition) => new ConditionWait(condition, true);

    public static Wait While(Func<bool> condition) => new ConditionWait(condition, false);

    public static Wait For(IEngineOperation operation) => new OperationWait(operation);
}

internal sealed class NextFrameWait : Wait
{
}

internal sealed class EndOfFrameWait : Wait
{
}

internal sealed class GameSecondsWait(float seconds) : Wait
{
    public float Duration { get; } = seconds;
}

internal sealed class RealSecondsWait(float seconds) : Wait
{
    public float Duration { get; } = seconds;
}

internal sealed class FramesWait(int frames) : Wait
{
    public int Count { get; } = frames;
}

internal sealed class ConditionWait(Func<bool> condition, bool until) : Wait
{
    public bool IsSatisfied() => condition() == until;
}

internal sealed class OperationWait(IEngineOperation operation) : Wait
{
    public IEngineOperation Operation { get; } = operation;
}
