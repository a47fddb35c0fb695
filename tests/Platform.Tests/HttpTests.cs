/*
 * Runs HttpGet against a tiny HTTP server on the loopback address, so that its results can be
 * checked without a real network. The test framework builds a new instance for each test case, and
 * InitializeAsync opens the listener before the test body asks Url for an address. ServeAsync
 * accepts connections and hands them to AnswerAsync, which reads the request and chooses by its
 * path between a full answer, a broken one, half of one or silence. The tests then wait for
 * WhenDone and check the state the request ended in. DisposeAsync ends the accept loop and closes
 * the connections left open.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Platform.Net;

namespace Platform.Tests;

/// <summary>HTTP against a small server on 127.0.0.1 that the tests start themselves.</summary>
public sealed class HttpTests : IAsyncLifetime
{
    /// <summary>
    /// Caps the wait for WhenDone, so a request that never ends fails its test with a
    /// TimeoutException instead of hanging the run. It must stay above the time outs passed to
    /// HttpGet, the longest of which is 10 seconds.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Port 0 lets the system pick a free port; the real number can be read from LocalEndpoint only
    /// after Start.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Connections left unanswered on purpose. The list is its own lock, because AnswerAsync adds
    /// from pool threads while DisposeAsync walks it.
    /// </summary>
    private readonly List<TcpClient> _held = [];
    private Task _serving = Task.CompletedTask;
    /// <summary>
    /// Set on a pool thread and read by the test, hence the Volatile access on both sides.
    /// </summary>
    private string _lastRequest = string.Empty;

    private string Url(string path) => "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port + path;

    public Task InitializeAsync()
    {
        _listener.Start();
        _serving = ServeAsync();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // Cancelling and stopping both end a pending accept, so the wait for _serving below can
        // finish.
        _stop.Cancel();
        _listener.Stop();
        lock (_held)
        {
            _held.ForEach(c => c.Dispose());
        }
        await _serving.ConfigureAwait(false);
    }

    private async Task ServeAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                // A cancelled or stopped accept is the normal end of the loop; returning here lets
                // DisposeAsync await the task without an exception.
                return;
            }
            // Not awaited, so a slow client does not keep the next one from being accepted.
            _ = Task.Run(() => AnswerAsync(client));
        }
    }

    private async Task AnswerAsync(TcpClient client)
    {
        try
        {
            NetworkStream stream = client.GetStream();
            var request = new StringBuilder();
            byte[] buffer = new byte[4096];
            // The request may arrive in several reads. The blank line ends its headers, and a GET
            // has no body to read after it.
            while (!request.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                int n = await stream.ReadAsync(buffer).ConfigureAwait(false);
                // Zero bytes mean that the client closed its side before the headers were
                // complete.
                if (n == 0)
                {
                    client.Dispose();
                    return;
                }
                request.Append(Encoding.ASCII.GetString(buffer, 0, n));
            }
            string text = request.ToString();
            // Stored before the answer is sent, so a test that has received its answer finds the
            // request here.
            Volatile.Write(ref _lastRequest, text);
            // A first line of "GET /ok HTTP/1.1" gives "/ok" as its second part. In the table
            // below, status 0 and -1 are markers for this method and are not sent.
            string path = text.Split(' ')[1];
            (int status, string reason, string body) = path switch
            {
                "/ok" => (200, "OK", "{\"Update\":{}} ünï"),
                "/missing" => (404, "Not Found", "nope"),
                "/broken" => (500, "Internal Server Error", ""),
                "/slow" => (0, "", ""),
                "/stall" => (-1, "", ""),
                "/badgzip" => (200, "OK", "not gzip at all"),
                _ => (400, "Bad Request", ""),
            };
            // Promises 1000 bytes and sends 7, so the client has a status but waits for the rest.
            // Setting the status to 0 then leads into the branch that keeps the connection open.
            if (status == -1)
            {
                // Headers and a little of the body, then nothing more.
                await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nContent-Length: 1000\r\n\r\npartial")).ConfigureAwait(false);
                status = 0;
            }
            if (status == 0)
            {
                // Never answers; the connection stays open until the test ends.
                lock (_held)
                {
                    _held.Add(client);
                }
                return;
            }
            // Content-Length counts bytes, not characters, so the body is encoded first: the 17
            // characters of the "/ok" body make 19 bytes.
            byte[] bytes = Encoding.UTF8.GetBytes(body);
            // For "/badgzip" the header claims gzip over plain text, which makes the client's
            // decoding fail after a good status.
            string head = "HTTP/1.1 " + status + " " + reason + "\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: "
                + bytes.Length + (path == "/badgzip" ? "\r\nContent-Encoding: gzip" : "") + "\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head)).ConfigureAwait(false);
            await stream.WriteAsync(bytes).ConfigureAwait(false);
            client.Dispose();
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
            // The client may leave early, as after a time out. Nobody awaits this task, so the
            // exception ends here.
            client.Dispose();
        }
    }

    [Fact]
    public async Task A_successful_answer_gives_its_body_and_status()
    {
        using HttpGet get = HttpGet.Start(Url("/ok"), 10f, new Dictionary<string, string>
        {
            ["Referer"] = "http://127.0.0.1/from",
            ["Cookie"] = "session=abc",
        });
        await get.WhenDone.WaitAsync(Limit);
        Assert.True(get.IsDone);
        Assert.True(get.Succeeded, get.Error);
        Assert.Equal("", get.Error);
        Assert.Equal(200, get.StatusCode);
        // The accented letters would come back changed if the body were not read as UTF-8.
        Assert.Equal("{\"Update\":{}} ünï", get.Body);
        Assert.False(get.TimedOut);
        string request = Volatile.Read(ref _lastRequest);
        Assert.Contains("Referer: http://127.0.0.1/from", request, StringComparison.Ordinal);
        Assert.Contains("Cookie: session=abc", request, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("/missing", 404, "nope")]
    [InlineData("/broken", 500, "")]
    public async Task An_error_status_is_done_with_an_error_text(string path, int status, string body)
    {
        using HttpGet get = HttpGet.Start(Url(path), 10f);
        await get.WhenDone.WaitAsync(Limit);
        Assert.True(get.IsDone);
        Assert.False(get.Succeeded);
        Assert.Contains(status.ToString(System.Globalization.CultureInfo.InvariantCulture), get.Error, StringComparison.Ordinal);
        Assert.Equal(status, get.StatusCode);
        Assert.Equal(body, get.Body);
    }

    [Fact]
    public async Task A_server_that_does_not_answer_runs_into_the_time_out()
    {
        using HttpGet get = HttpGet.Start(Url("/slow"), 0.3f);
        Assert.False(get.IsDone);
        Assert.Equal("", get.Error); // nothing to report while it runs
        await get.WhenDone.WaitAsync(Limit);
        Assert.True(get.IsDone);
        Assert.True(get.TimedOut);
        Assert.False(get.Succeeded);
        Assert.NotEmpty(get.Error);
        // No status line arrived, so the code stays 0.
        Assert.Equal(0, get.StatusCode);
    }

    [Fact]
    public async Task A_time_out_after_the_headers_reports_no_answer()
    {
        using HttpGet get = HttpGet.Start(Url("/stall"), 0.5f);
        await get.WhenDone.WaitAsync(Limit);
        Assert.True(get.TimedOut);
        Assert.False(get.Succeeded);
        // The server did send status 200 and 7 bytes of body, yet a timed-out request must show
        // neither: callers never see half an answer.
        Assert.Equal(0, get.StatusCode);
        Assert.Empty(get.BodyBytes);
    }

    [Fact]
    public async Task Disposing_a_running_request_ends_it()
    {
        // Nothing on the server's side ends this request, so Dispose must complete WhenDone and
        // leave the state readable. TimedOut stays false, which tells a cancelled request from a
        // late one.
        HttpGet get = HttpGet.Start(Url("/slow"), 0f);
        get.Dispose();
        await get.WhenDone.WaitAsync(Limit);
        Assert.True(get.IsDone);
        Assert.False(get.Succeeded);
        Assert.False(get.TimedOut);
    }

    [Fact]
    public async Task A_body_that_cannot_be_decoded_fails_instead_of_never_ending()
    {
        using HttpGet get = HttpGet.Start(Url("/badgzip"), 10f);
        await get.WhenDone.WaitAsync(Limit);
        Assert.True(get.IsDone);
        Assert.False(get.Succeeded);
        Assert.NotEmpty(get.Error);
    }

    [Fact]
    public async Task A_refused_connection_fails()
    {
        // Binding a port and releasing it gives a number on which nothing listens, so the
        // connection is refused.
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        int port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        using HttpGet get = HttpGet.Start("http://127.0.0.1:" + port + "/ok", 10f);
        await get.WhenDone.WaitAsync(Limit);
        Assert.False(get.Succeeded);
        Assert.NotEmpty(get.Error);
        Assert.False(get.TimedOut);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("/WordServer/chess.json")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    public void An_empty_or_non_http_address_fails_at_once_as_without_a_network(string url)
    {
        using HttpGet get = HttpGet.Start(url, 4f);
        // There is no wait before this check: Start must refuse such an address itself and return
        // a request that is already done.
        Assert.True(get.IsDone);
        Assert.False(get.Succeeded);
        Assert.StartsWith("no network", get.Error, StringComparison.Ordinal);
        Assert.Equal("", get.Body);
    }
}
