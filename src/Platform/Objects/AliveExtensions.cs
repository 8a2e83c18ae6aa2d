namespace Platform;

public static class AliveExtensions
{
    /// <summary>Null-safe alive test: false for null and for a destroyed (or pending-destroy) object.</summary>
    public static bool IsAlive(this EngineObject? engineObject) => engineObject is not null && engineObject.IsAlive;
}
