namespace Platform;

/// <summary>
/// Marks a component method that may be called by name through <see cref="ObjectMessages"/> (animation clip events,
/// contact relays): only marked methods are reachable that way, so a renamed or private helper can never be hit by a
/// stale name.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true)]
public sealed class MessageReceiverAttribute : Attribute
{
}
