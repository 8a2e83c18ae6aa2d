namespace Platform;

/// <summary>Marks a method that messages sent by name may call; an unmarked method of the same name is never called.</summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true)]
public sealed class MessageReceiverAttribute : Attribute
{
}
