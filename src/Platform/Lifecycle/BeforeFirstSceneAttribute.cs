namespace Platform.Lifecycle;

/// <summary>
/// Marks a static parameterless method to run once before the first scene loads. Objects it creates are kept across
/// loads and start in the first frame.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class BeforeFirstSceneAttribute : Attribute
{
}
