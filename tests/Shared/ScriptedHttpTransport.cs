/*
 * Stands in for the network by handing out tasks that the test completes itself. SendAsync records
 * each request as a PendingRequest and returns its unfinished task; the test then picks it from
 * Requests or Last and answers or fails it. The first outcome, cancellation included, settles the
 * task, and later ones leave it unchanged.
 */
using System.Text;
using Platform.Net;

namespace Quelm.TestSupport;

/// <summary>
/// A transport a test drives: every request waits until the test answers it, fails it, or lets it hang. Like the real
/// one, it refuses a body past the request's limit and puts the body in the request's body file when it has one.
/// </summary>
public sealed class ScriptedHttpTransport : IHttpTransport
{
    private readonly List<PendingRequest> _requests = new();

    public IReadOnlyList<PendingRequest> Requests => _requests;

    /// <summary>
    /// Throws when nothing has been sent yet. Answered requests stay in the list, so this is the
    /// newest one, not the newest still waiting.
    /// </summary>
    public PendingRequest Last => _requests[^1];

    public Task<HttpTransportResponse> SendAsync(HttpTransportRequest request, CancellationToken cancellation)
    {
        PendingRequest pending = new(request, cancellation);
        _requests.Add(pending);
        return pending.Task;
    }

    public sealed class PendingRequest
    {
        /// <summary>
        /// Continuations may run inside the call that completes the task, so awaiting code can run
        /// before Answer or Fail returns.
        /// </summary>
        private readonly TaskCompletionSource<HttpTransportResponse> _answer = new();

        public PendingRequest(HttpTransportRequest request, CancellationToken cancellation)
        {
            Request = request;
            // A token that is already cancelled runs this at once, so the task is returned
            // cancelled.
            cancellation.Register(() => _answer.TrySetCanceled(cancellation));
        }

        public HttpTransportRequest Request { get; }

        public Task<HttpTransportResponse> Task => _answer.Task;

        public void Answer(int status, string reason = "OK", IEnumerable<(string Name, string Value)>? headers = null, string body = "") =>
            Complete(status, reason, (headers ?? Array.Empty<(string, string)>()).Select(h => new KeyValuePair<string, string>(h.Name, h.Value)).ToArray(), Encoding.UTF8.GetBytes(body));

        public void Answer(int status, byte[] body) => Complete(status, "OK", Array.Empty<KeyValuePair<string, string>>(), body);

        public void AnswerDate(string dateHeader) => Answer(200, "OK", new[] { ("Date", dateHeader) });

        private void Complete(int status, string reason, KeyValuePair<string, string>[] headers, byte[] body)
        {
            // A body of exactly the limit passes: with a limit of 10, 10 bytes are accepted and 11
            // fail the task.
            if (body.Length > Request.MaxBodyBytes)
            {
                _answer.TrySetException(new HttpBodyTooLargeException(Request.MaxBodyBytes));
                return;
            }

            if (Request.BodyFile is { } file)
            {
                // Written before the task completes, so the file is there when the caller resumes;
                // the response then carries an empty body.
                File.WriteAllBytes(file, body);
                body = Array.Empty<byte>();
            }

            _answer.TrySetResult(new HttpTransportResponse(status, reason, headers, body));
        }

        public void Fail(string message) => _answer.TrySetException(new HttpRequestException(message));
    }
}
