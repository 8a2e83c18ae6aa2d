using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quelm.TestSupport;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 and a free port, for tests: each connection gets the next scripted answer (raw
/// response text), or is held open without an answer. Nothing it does leaves the machine.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Queue<string?> _answers = new();
    private readonly List<TcpClient> _held = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly List<string> _requests = new();

    public LoopbackHttpServer()
    {
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public string Url(string path = "/") => "http://127.0.0.1:" + Port + path;

    /// <summary>The request lines received so far.</summary>
    public IReadOnlyList<string> Requests
    {
        get
        {
            lock (_requests)
            {
                return _requests.ToArray();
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
        StringBuilder text = new();
        text.Append("HTTP/1.1 ").Append(status).Append(' ').Append(reason).Append("\r\n");
        foreach ((string name, string value) in headers)
        {
            text.Append(name).Append(": ").Append(value).Append("\r\n");
        }

        text.Append("Content-Length: ").Append(Encoding.UTF8.GetByteCount(body)).Append("\r\nConnection: close\r\n\r\n").Append(body);
        return text.ToString();
    }

    public void Answer(string rawResponse)
    {
        lock (_answers)
        {
            _answers.Enqueue(rawResponse);
        }
    }

    /// <summary>The next connection is accepted and read, but never answered.</summary>
    public void HoldNext()
    {
        lock (_answers)
        {
            _answers.Enqueue(null);
        }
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
            string head = await ReadHead(stream).ConfigureAwait(false);
            lock (_requests)
            {
                _requests.Add(head.Split("\r\n")[0]);
            }

            string? answer;
            lock (_answers)
            {
                answer = _answers.Count > 0 ? _answers.Dequeue() : Response(500, "No Script", Array.Empty<(string, string)>());
            }

            if (answer is null)
            {
                lock (_held)
                {
                    _held.Add(client);
                }

                return;
            }

            byte[] bytes = Encoding.UTF8.GetBytes(answer);
            await stream.WriteAsync(bytes).ConfigureAwait(false);
            await stream.FlushAsync().ConfigureAwait(false);
            client.Dispose();
        }
        catch (Exception)
        {
            client.Dispose();
        }
    }

    private static async Task<string> ReadHead(NetworkStream stream)
    {
        StringBuilder head = new();
        byte[] buffer = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(buffer).ConfigureAwait(false) == 0)
            {
                break;
            }

            head.Append((char)buffer[0]);
        }

        return head.ToString();
    }
}
