namespace Platform.Net;

/// <summary>
/// Reads a response body as it streams in, one buffer at a time, counting every chunk: into memory that grows with the
/// bytes that came, or straight into the request's body file. Past the request's limit it stops with
/// <see cref="HttpBodyTooLargeException"/>; a body file that did not end whole is removed.
/// </summary>
internal static class HttpBodyReader
{
    private const int ChunkSize = 64 * 1024;

    public static async Task<byte[]> ReadAsync(Stream body, HttpTransportRequest request, CancellationToken cancellation)
    {
        if (request.BodyFile is not { } path)
        {
            using MemoryStream memory = new();
            await CopyAsync(body, memory, request, cancellation).ConfigureAwait(false);
            return memory.ToArray();
        }

        try
        {
            await using (FileStream file = new(path, FileMode.Create, FileAccess.Write, FileShare.None, ChunkSize, useAsync: true))
            {
                await CopyAsync(body, file, request, cancellation).ConfigureAwait(false);
                await file.FlushAsync(cancellation).ConfigureAwait(false);
            }

            return Array.Empty<byte>();
        }
        catch (Exception)
        {
            TryDelete(path);
            throw;
        }
    }

    private static async Task CopyAsync(Stream from, Stream to, HttpTransportRequest request, CancellationToken cancellation)
    {
        byte[] buffer = new byte[ChunkSize];
        long total = 0;
        int read;
        while ((read = await from.ReadAsync(buffer, cancellation).ConfigureAwait(false)) > 0)
        {
            total += read;
            if (total > request.MaxBodyBytes)
            {
                throw new HttpBodyTooLargeException(request.MaxBodyBytes);
            }

            await to.WriteAsync(buffer.AsMemory(0, read), cancellation).ConfigureAwait(false);
            request.Progress.AddReceived(read);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary file is harmless; its owner's folder keeps it until the next write there.
        }
    }
}
