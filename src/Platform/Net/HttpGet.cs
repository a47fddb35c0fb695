using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Platform.Inputs;

namespace Platform.Net;

/// <summary>
/// One HTTP GET, started at once and polled each frame: <see cref="IsDone"/>, then
/// <see cref="Error"/> (empty on success), <see cref="StatusCode"/> and <see cref="Body"/>.
/// An empty address, or one that is not http or https, fails at once as if there were no
/// network. The request ends by itself after its time-out; <see cref="Dispose"/> ends it early.
/// </summary>
public sealed class HttpGet : IDisposable
{
    /// <summary>Largest body accepted; a longer one fails the request.</summary>
    public const int MaxBodyBytes = 16 * 1024 * 1024;

    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        UseCookies = false,
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 5,
        AutomaticDecompression = DecompressionMethods.All,
        ConnectTimeout = TimeSpan.FromSeconds(30),
    })
    {
        // Each request has its own time-out.
        Timeout = Timeout.InfiniteTimeSpan,
        MaxResponseContentBufferSize = MaxBodyBytes,
    };

    private readonly CancellationTokenSource _cancel = new();
    private readonly Task _task;
    private volatile bool _done;
    private int _status;
    private string _error = string.Empty;
    private byte[] _body = [];
    private bool _timedOut;
    private volatile bool _disposed;

    private HttpGet(string url, TimeSpan timeout, IReadOnlyDictionary<string, string>? headers)
    {
        Url = url ?? string.Empty;
        if (!TryMakeUri(Url, out Uri? uri, out string reason))
        {
            Finish(0, "no network: " + reason, [], timedOut: false);
            _task = Task.CompletedTask;
            return;
        }
        if (timeout > TimeSpan.Zero && timeout != Timeout.InfiniteTimeSpan)
        {
            _cancel.CancelAfter(timeout);
        }
        Interlocked.Increment(ref running);
        _task = RunAsync(uri!, headers, _cancel.Token);
    }

    private static int running;

    /// <summary>Requests started and not yet ended, on any thread (a stepped test clock waits for them).</summary>
    public static int Running => Volatile.Read(ref running);

    /// <summary>Starts a GET of the address with a time-out in seconds (0 or less: none) and optional headers (for example Referer or Cookie).</summary>
    public static HttpGet Start(string url, float timeoutSeconds, IReadOnlyDictionary<string, string>? headers = null) =>
        new(url, timeoutSeconds > 0f ? TimeSpan.FromSeconds(timeoutSeconds) : Timeout.InfiniteTimeSpan, headers);

    public string Url { get; }

    /// <summary>The request has ended: answered, failed, timed out or disposed.</summary>
    public bool IsDone => _done;

    /// <summary>Done with a 2xx answer and no error.</summary>
    public bool Succeeded => _done && Volatile.Read(ref _error).Length == 0;

    /// <summary>Empty until done and on success; else why the request failed.</summary>
    public string Error => _done ? Volatile.Read(ref _error) : string.Empty;

    /// <summary>The HTTP status of the answer; 0 when there was none.</summary>
    public int StatusCode => _done ? Volatile.Read(ref _status) : 0;

    /// <summary>The request ran out of time.</summary>
    public bool TimedOut => _done && Volatile.Read(ref _timedOut);

    /// <summary>The answer's body as received (also for an error status).</summary>
    public byte[] BodyBytes => _done ? Volatile.Read(ref _body) : [];

    /// <summary>The answer's body as UTF-8 text.</summary>
    public string Body => Encoding.UTF8.GetString(BodyBytes);

    /// <summary>Completes when the request is done (for tools and tests; the game polls <see cref="IsDone"/>).</summary>
    public Task WhenDone => _task;

    /// <summary>Ends a running request; a done one keeps its result.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        if (!_done)
        {
            try
            {
                _cancel.Cancel();
            }
            catch (ObjectDisposedException)
            {
                // It finished in the meantime.
            }
        }
    }

    private static bool TryMakeUri(string url, out Uri? uri, out string reason)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url))
        {
            reason = "empty address";
            return false;
        }
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out Uri? parsed)
            || (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps))
        {
            reason = "not an http or https address";
            return false;
        }
        uri = parsed;
        reason = string.Empty;
        return true;
    }

    private async Task RunAsync(Uri uri, IReadOnlyDictionary<string, string>? headers, CancellationToken token)
    {
        int status = 0;
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            if (headers != null)
            {
                foreach (KeyValuePair<string, string> header in headers)
                {
                    if (!request.Headers.TryAddWithoutValidation(header.Key, header.Value))
                    {
                        throw new ArgumentException("the header " + header.Key + " cannot be set");
                    }
                }
            }
            request.Headers.UserAgent.Add(new ProductInfoHeaderValue("Chess", "1.0"));
            using HttpResponseMessage response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            status = (int)response.StatusCode;
            if (response.Content.Headers.ContentLength > MaxBodyBytes)
            {
                Finish(status, "the answer is too large", [], timedOut: false);
                return;
            }
            byte[] body = await ReadLimitedAsync(response.Content, token).ConfigureAwait(false);
            string error = response.IsSuccessStatusCode
                ? string.Empty
                : "HTTP " + status + " " + response.ReasonPhrase;
            Finish(status, error, body, timedOut: false);
        }
        catch (OperationCanceledException)
        {
            // Headers may have come before the time ran out, but without the whole body there
            // is no answer: report none, as README promises for a time-out.
            Finish(0, _disposed ? "cancelled" : "time-out", [], timedOut: !_disposed);
        }
        catch (Exception e)
        {
            // Whatever went wrong (a body that does not decode included), the request must end,
            // or a caller polling IsDone waits forever.
            Finish(status, e.Message, [], timedOut: false);
        }
        finally
        {
            Interlocked.Decrement(ref running);
        }
    }

    private static async Task<byte[]> ReadLimitedAsync(HttpContent content, CancellationToken token)
    {
        await using Stream stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        byte[] chunk = new byte[16384];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > MaxBodyBytes)
            {
                throw new IOException("the answer is too large");
            }
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    private void Finish(int status, string error, byte[] body, bool timedOut)
    {
        Volatile.Write(ref _status, status);
        Volatile.Write(ref _error, error);
        Volatile.Write(ref _body, body);
        Volatile.Write(ref _timedOut, timedOut);
        _done = true;
        _cancel.Dispose();
    }
}
