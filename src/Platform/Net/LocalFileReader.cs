/*
 * Reads a whole file into memory on the thread pool and reports through the same progress and
 * response types as a network transfer, so HttpRequest finishes both alike.
 */
namespace Platform.Net;

/// <summary>Reads a local file off the main thread, counting its bytes, and answers like a server would: 200, no headers.</summary>
internal static class LocalFileReader
{
    private const int ChunkSize = 64 * 1024;

    public static Task<HttpTransportResponse> ReadAsync(string path, HttpTransferProgress progress, long maxBytes, CancellationToken cancellation) =>
        Task.Run(() => Read(path, progress, maxBytes, cancellation), cancellation);

    private static async Task<HttpTransportResponse> Read(string path, HttpTransferProgress progress, long maxBytes, CancellationToken cancellation)
    {
        try
        {
            await using FileStream stream = new(path, FileMode.Open, FileAccess.Read, FileShare.Read, ChunkSize, useAsync: true);
            long length = stream.Length;
            // Tested before the array is allocated; a length equal to maxBytes passes.
            if (length > maxBytes)
            {
                throw new HttpBodyTooLargeException(maxBytes);
            }

            progress.SetLength(length);
            byte[] body = new byte[length];
            int total = 0;
            int read;
            // A read may return less than asked, so total sets the next offset: 150,000 bytes take
            // at least three reads, 65,536 + 65,536 + 18,928. Zero means the file shrank after its
            // length was taken.
            while (total < body.Length && (read = await stream.ReadAsync(body.AsMemory(total, Math.Min(ChunkSize, body.Length - total)), cancellation).ConfigureAwait(false)) > 0)
            {
                total += read;
                progress.AddReceived(read);
            }

            return new HttpTransportResponse(200, "OK", Array.Empty<KeyValuePair<string, string>>(), total == body.Length ? body : body[..total]);
        }
        catch (Exception exception) when (exception is (IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) and not HttpBodyTooLargeException)
        {
            // HttpRequest shows only this outer message; cancellation is not caught here, so it
            // still ends as a time-out or abort.
            throw new IOException("Cannot read file: " + path, exception);
        }
    }
}
