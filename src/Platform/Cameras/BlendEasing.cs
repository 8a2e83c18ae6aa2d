namespace Platform.Cameras;

/// <summary>How a camera blend's progress is shaped.</summary>
public enum BlendEasing
{
    EaseInOut,
    Linear,
}
