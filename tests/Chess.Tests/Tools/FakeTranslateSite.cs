using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Chess.Rewards;
using Waits;

namespace Chess.Tests.Tools;

/// <summary>
/// A stand-in for the web translation page on 127.0.0.1 only: it records each request's request
/// line and headers as they arrived and answers with what the test's handler gives.
/// </summary>
internal sealed class FakeTranslateSite : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Func<FakeRequest, FakeReply> handler;
    private readonly CancellationTokenSource stop = new();
    private readonly System.Threading.Tasks.Task loop;
    private bool disposed;

    public FakeTranslateSite(Func<FakeRequest, (int Status, string Body)> handler)
        : this(r =>
        {
            (int status, string body) = handler(r);
            return new FakeReply(status, body);
        })
    {
    }

    public FakeTranslateSite(Func<FakeRequest, FakeReply> handler)
    {
        this.handler = handler;
        listener.Start();
        Address = "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        loop = System.Threading.Tasks.Task.Run(Serve);
    }

    public string Address { get; }

    public ConcurrentQueue<FakeRequest> Requests { get; } = new();

    /// <summary>The page the real site sends: the translation, HTML-encoded, in its result block.</summary>
    public static string Page(string translation) =>
        "<html><body><div class=\"result-container\">" + WebUtility.HtmlEncode(translation) + "</div></body></html>";

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        stop.Cancel();
        listener.Stop();
        try
        {
            BoundedWait.End(loop, TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }

        stop.Dispose();
    }

    private async System.Threading.Tasks.Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            using (client)
            {
                await Answer(client.GetStream());
            }
        }
    }

    private async System.Threading.Tasks.Task Answer(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (!EndsWithBlankLine(head) && await stream.ReadAsync(one, stop.Token) == 1)
        {
            head.Add(one[0]);
        }

        string[] lines = Encoding.ASCII.GetString([.. head]).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        if (lines.Length == 0)
        {
            return;
        }

        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (string line in lines.Skip(1))
        {
            int colon = line.IndexOf(':', StringComparison.Ordinal);
            headers[line[..colon]] = line[(colon + 1)..].Trim();
        }

        var request = new FakeRequest(lines[0], headers);
        Requests.Enqueue(request);
        FakeReply reply = handler(request);
        byte[] bytes = reply.Bytes ?? Encoding.UTF8.GetBytes(reply.Body);
        long length = reply.FillerBytes > 0 ? reply.FillerBytes : reply.Announce ?? bytes.Length;
        string head2 = "HTTP/1.1 " + reply.Status + " " + (reply.Status == 200 ? "OK" : "Failed") + "\r\n"
            + "Content-Type: text/html; charset=utf-8\r\n"
            + (reply.ContentEncoding != null ? "Content-Encoding: " + reply.ContentEncoding + "\r\n" : "")
            + (reply.Location != null ? "Location: " + reply.Location + "\r\n" : "")
            + (reply.FillerBytes > 0 && !reply.StateLength ? "" : "Content-Length: " + length + "\r\n")
            + "Connection: close\r\n\r\n";
        try
        {
            if (reply.Stall == FakeStall.BeforeHead)
            {
                await Silence();
                return;
            }

            if (reply.Stall == FakeStall.InHead)
            {
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head2[..(head2.IndexOf('\n', StringComparison.Ordinal) + 1)]), stop.Token);
                await Silence();
                return;
            }

            await stream.WriteAsync(Encoding.ASCII.GetBytes(head2), stop.Token);
            if (reply.FillerBytes == 0)
            {
                await stream.WriteAsync(bytes, stop.Token);
                if (reply.Stall == FakeStall.AfterBody)
                {
                    await Silence();
                }

                return;
            }

            // A huge body, sent until the client hangs up.
            byte[] filler = new byte[65536];
            Array.Fill(filler, (byte)'x');
            for (long sent = 0; sent < reply.FillerBytes; sent += filler.Length)
            {
                await stream.WriteAsync(filler, stop.Token);
            }
        }
        catch (Exception e) when (e is IOException or OperationCanceledException)
        {
        }
    }

    // The connection stays open and says nothing more until the site is disposed.
    private async System.Threading.Tasks.Task Silence() => await System.Threading.Tasks.Task.Delay(Timeout.Infinite, stop.Token);

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';
}

/// <summary>
/// What the site answers: a status and body, a Location header if given, or instead of the body
/// <see cref="FillerBytes"/> bytes of filler, with or without a Content-Length that says so. A
/// body may instead be given as <see cref="Bytes"/>, announced with another length
/// (<see cref="Announce"/>) and labelled with a Content-Encoding. <see cref="Stall"/> keeps the
/// connection open and silent at a point of the answer until the site is disposed.
/// </summary>
internal sealed record FakeReply(
    int Status,
    string Body,
    string? Location = null,
    long FillerBytes = 0,
    bool StateLength = true,
    byte[]? Bytes = null,
    long? Announce = null,
    string? ContentEncoding = null,
    FakeStall Stall = FakeStall.None);

/// <summary>Where an answer stops: nowhere, before its head, after its status line, after its body.</summary>
internal enum FakeStall
{
    None,
    BeforeHead,
    InHead,
    AfterBody,
}

/// <summary>One request as it arrived: "GET /m?... HTTP/1.1" and the headers by name.</summary>
internal sealed record FakeRequest(string RequestLine, IReadOnlyDictionary<string, string> Headers)
{
    /// <summary>The query's parameters, decoded.</summary>
    public Dictionary<string, string> Query()
    {
        string target = RequestLine.Split(' ')[1];
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string pair in target[(target.IndexOf('?', StringComparison.Ordinal) + 1)..].Split('&'))
        {
            int eq = pair.IndexOf('=', StringComparison.Ordinal);
            values[pair[..eq]] = Uri.UnescapeDataString(pair[(eq + 1)..]);
        }

        return values;
    }
}
