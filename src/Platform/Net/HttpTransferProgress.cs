namespace Platform.Net;

/// <summary>
/// Byte counts of one transfer, written by the background side and read by the main thread at the network point.
/// Every member is safe to use from any thread.
/// </summary>
public sealed class HttpTransferProgress
{
    private long _received;
    private long _sent;
    private long _length = -1;

    public long Received => Interlocked.Read(ref _received);

    public long Sent => Interlocked.Read(ref _sent);

    /// <summary>The body's announced length; -1 while none is known.</summary>
    public long Length => Interlocked.Read(ref _length);

    public void AddReceived(long count) => Interlocked.Add(ref _received, count);

    public void AddSent(long count) => Interlocked.Add(ref _sent, count);

    public void SetLength(long? length) => Interlocked.Exchange(ref _length, length ?? -1);
}
