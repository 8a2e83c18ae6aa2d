namespace Platform.Animation;

/// <summary>A call, at a time of a clip in seconds, to a marked receiver method on the animated object's components.</summary>
public sealed record ClipEvent(float Time, string Method, object? Argument = null);
