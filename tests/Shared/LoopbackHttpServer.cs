using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Threading.Channels;

namespace Quelm.TestSupport;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 and a free port, for tests: each connection gets the next scripted answer (raw
/// response text, a streamed answer whose chunks the test releases, or none at all), and every request is recorded
/// with its headers and body as they arrived. Nothing it does leaves the machine.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Queue<object?> _answers = new();
    private readonly List<TcpClient> _held = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly List<ReceivedRequest> _received = new();
    private byte[]? _everyFurtherAnswer;

    public LoopbackHttpServer()
    {
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public string Url(string path = "/") => "http://127.0.0.1:" + Port + path;

    /// <summary>The request lines received so far.</summary>
    public IReadOnlyList<string> Requests => Received.Select(r => r.RequestLine).ToArray();

    /// <summary>Every request received so far, in arrival order.</summary>
    public IReadOnlyList<ReceivedRequest> Received
    {
        get
        {
            lock (_received)
            {
                return _received.ToArray();
            }
        }
    }

    /// <summary>A port nothing listens on: a connection to it is refused.</summary>
    public static int ClosedPort()
    {
        TcpListener probe = new(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public static string Response(int status, string reason, IEnumerable<(string Name, string Value)> headers, string body = "")
    {
        StringBuilder text = StatusAndHeaders(status, reason, headers);
        text.Append("Content-Length: ").Append(Encoding.UTF8.GetByteCount(body)).Append("\r\nConnection: close\r\n\r\n").Append(body);
        return text.ToString();
    }

    public void Answer(string rawResponse) => Enqueue(Encoding.UTF8.GetBytes(rawResponse));

    /// <summary>The next connection gets this status, these headers and a body of any bytes, with its length.</summary>
    public void Answer(int status, string reason, IEnumerable<(string Name, string Value)> headers, byte[] body)
    {
        StringBuilder head = StatusAndHeaders(status, reason, headers);
        head.Append("Content-Length: ").Append(body.Length).Append("\r\nConnection: close\r\n\r\n");
        Enqueue(Encoding.ASCII.GetBytes(head.ToString()).Concat(body).ToArray());
    }

    /// <summary>Every connection after the scripted answers are used up gets this answer (a redirect to itself, say).</summary>
    public void AnswerEveryFurtherConnection(string rawResponse) => _everyFurtherAnswer = Encoding.UTF8.GetBytes(rawResponse);

    /// <summary>
    /// The next connection gets this status and headers, announcing <paramref name="announcedLength"/> (none: chunked),
    /// then zeros until the client hangs up, at most <see cref="EndlessCap"/> bytes or a minute, whichever comes first.
    /// </summary>
    public void AnswerEndless(int status, string reason, IEnumerable<(string Name, string Value)> headers, long? announcedLength = null) =>
        Enqueue(new EndlessAnswer(status, reason, headers, announcedLength));

    /// <summary>The most an endless answer sends before it gives up on its own.</summary>
    public const long EndlessCap = 1L << 30;

    /// <summary>The next connection is accepted and read, but never answered.</summary>
    public void HoldNext() => Enqueue(null);

    /// <summary>
    /// The next connection gets this status and headers at once, then a chunked body without a length, one chunk each
    /// time the test releases one, until the test ends it.
    /// </summary>
    public StreamedAnswer AnswerStreamed(int status, string reason, IEnumerable<(string Name, string Value)> headers)
    {
        StreamedAnswer answer = new(status, reason, headers);
        Enqueue(answer);
        return answer;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_held)
        {
            foreach (TcpClient client in _held)
            {
                client.Dispose();
            }
        }
    }

    private static StringBuilder StatusAndHeaders(int status, string reason, IEnumerable<(string Name, string Value)> headers)
    {
        StringBuilder text = new();
        text.Append("HTTP/1.1 ").Append(status).Append(' ').Append(reason).Append("\r\n");
        foreach ((string name, string value) in headers)
        {
            text.Append(name).Append(": ").Append(value).Append("\r\n");
        }

        return text;
    }

    private void Enqueue(object? answer)
    {
        lock (_answers)
        {
            _answers.Enqueue(answer);
        }
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception)
            {
                return;
            }

            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        try
        {
            NetworkStream stream = client.GetStream();
            ReceivedRequest request = await ReadRequest(stream).ConfigureAwait(false);
            lock (_received)
            {
                _received.Add(request);
            }

            object? answer;
            lock (_answers)
            {
                answer = _answers.Count > 0 ? _answers.Dequeue()
                    : _everyFurtherAnswer ?? Encoding.UTF8.GetBytes(Response(500, "No Script", Array.Empty<(string, string)>()));
            }

            switch (answer)
            {
                case null:
                    lock (_held)
                    {
                        _held.Add(client);
                    }

                    return;
                case StreamedAnswer streamed:
                    await streamed.Serve(stream, _stop.Token).ConfigureAwait(false);
                    break;
                case EndlessAnswer endless:
                    await endless.Serve(stream, _stop.Token).ConfigureAwait(false);
                    break;
                default:
                    await stream.WriteAsync((byte[])answer).ConfigureAwait(false);
                    await stream.FlushAsync().ConfigureAwait(false);
                    break;
            }

            client.Dispose();
        }
        catch (Exception)
        {
            client.Dispose();
        }
    }

    private static async Task<ReceivedRequest> ReadRequest(NetworkStream stream)
    {
        StringBuilder head = new();
        byte[] one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(one).ConfigureAwait(false) == 0)
            {
                break;
            }

            head.Append((char)one[0]);
        }

        string[] lines = head.ToString().Split("\r\n");
        List<(string Name, string Value)> headers = new();
        foreach (string line in lines.Skip(1))
        {
            int colon = line.IndexOf(':', StringComparison.Ordinal);
            if (colon > 0)
            {
                headers.Add((line[..colon], line[(colon + 1)..].Trim()));
            }
        }

        string? length = headers.FirstOrDefault(h => h.Name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)).Value;
        byte[] body = new byte[length is null ? 0 : int.Parse(length, CultureInfo.InvariantCulture)];
        int total = 0;
        while (total < body.Length)
        {
            int read = await stream.ReadAsync(body.AsMemory(total)).ConfigureAwait(false);
            if (read == 0)
            {
                break;
            }

            total += read;
        }

        return new ReceivedRequest(lines[0], headers, body);
    }

    /// <summary>What the client sent: the request line, the headers in order with their names as sent, and the body.</summary>
    public sealed record ReceivedRequest(string RequestLine, IReadOnlyList<(string Name, string Value)> Headers, byte[] Body)
    {
        public string BodyText => Encoding.UTF8.GetString(Body);

        public string? Header(string name) => Headers.FirstOrDefault(h => h.Name.Equals(name, StringComparison.OrdinalIgnoreCase)).Value;
    }

    /// <summary>A chunked answer the test drives: each <see cref="SendChunk"/> goes out at once, <see cref="End"/> finishes it.</summary>
    public sealed class StreamedAnswer
    {
        private readonly string _head;
        private readonly Channel<byte[]?> _parts = Channel.CreateUnbounded<byte[]?>();
        private readonly TaskCompletionSource _clientClosed = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private volatile bool _ended;

        internal StreamedAnswer(int status, string reason, IEnumerable<(string Name, string Value)> headers)
        {
            _head = StatusAndHeaders(status, reason, headers).Append("Transfer-Encoding: chunked\r\nConnection: close\r\n\r\n").ToString();
        }

        /// <summary>Whether the client closed the connection before the answer ended, waiting up to the time-out for it.</summary>
        public bool WaitForClientClose(TimeSpan timeout) => _clientClosed.Task.Wait(timeout);

        public void SendChunk(byte[] data) => _parts.Writer.TryWrite(data);

        public void End() => _parts.Writer.TryWrite(null);

        internal async Task Serve(NetworkStream stream, CancellationToken stop)
        {
            await stream.WriteAsync(Encoding.ASCII.GetBytes(_head), stop).ConfigureAwait(false);
            await stream.FlushAsync(stop).ConfigureAwait(false);
            _ = WatchForClose(stream);
            await foreach (byte[]? part in _parts.Reader.ReadAllAsync(stop).ConfigureAwait(false))
            {
                if (part is null)
                {
                    _ended = true;
                    await stream.WriteAsync(Encoding.ASCII.GetBytes("0\r\n\r\n"), stop).ConfigureAwait(false);
                    await stream.FlushAsync(stop).ConfigureAwait(false);
                    return;
                }

                byte[] size = Encoding.ASCII.GetBytes(part.Length.ToString("X", CultureInfo.InvariantCulture) + "\r\n");
                await stream.WriteAsync(size, stop).ConfigureAwait(false);
                await stream.WriteAsync(part, stop).ConfigureAwait(false);
                await stream.WriteAsync(Encoding.ASCII.GetBytes("\r\n"), stop).ConfigureAwait(false);
                await stream.FlushAsync(stop).ConfigureAwait(false);
            }
        }

        private async Task WatchForClose(NetworkStream stream)
        {
            byte[] buffer = new byte[256];
            try
            {
                while (await stream.ReadAsync(buffer).ConfigureAwait(false) > 0)
                {
                }
            }
            catch (Exception)
            {
                // A reset counts as closed as much as an orderly close does.
            }

            if (!_ended)
            {
                _clientClosed.TrySetResult();
            }
        }
    }

    private sealed class EndlessAnswer(int status, string reason, IEnumerable<(string Name, string Value)> headers, long? announcedLength)
    {
        private static readonly TimeSpan MostTime = TimeSpan.FromMinutes(1);

        public async Task Serve(NetworkStream stream, CancellationToken stop)
        {
            StringBuilder head = StatusAndHeaders(status, reason, headers);
            head.Append(announcedLength is { } length ? "Content-Length: " + length.ToString(CultureInfo.InvariantCulture) : "Transfer-Encoding: chunked");
            head.Append("\r\nConnection: close\r\n\r\n");
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), stop).ConfigureAwait(false);
            byte[] zeros = new byte[64 * 1024];
            byte[] chunkHead = Encoding.ASCII.GetBytes(zeros.Length.ToString("X", CultureInfo.InvariantCulture) + "\r\n");
            byte[] chunkTail = Encoding.ASCII.GetBytes("\r\n");
            using CancellationTokenSource limit = CancellationTokenSource.CreateLinkedTokenSource(stop);
            limit.CancelAfter(MostTime);
            for (long sent = 0; sent < EndlessCap; sent += zeros.Length)
            {
                if (announcedLength is null)
                {
                    await stream.WriteAsync(chunkHead, limit.Token).ConfigureAwait(false);
                }

                await stream.WriteAsync(zeros, limit.Token).ConfigureAwait(false);
                if (announcedLength is null)
                {
                    await stream.WriteAsync(chunkTail, limit.Token).ConfigureAwait(false);
                }
            }
        }
    }
}
