namespace Platform;

/// <summary>An asset that knows roughly how much memory its run-time data takes (sound clips, fonts).</summary>
public interface IMemoryEstimate
{
    long EstimatedBytes { get; }
}
