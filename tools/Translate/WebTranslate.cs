using System.Globalization;
using System.Net;
using System.Text;
using System.Text.RegularExpressions;

namespace Translate;

/// <summary>
/// The client of the web translation page: one GET per text on the page's mobile form, the
/// translation taken from the page's result block.
/// </summary>
public static partial class WebTranslate
{
    /// <summary>The longest a request may take, its connection, redirects and body included.</summary>
    public static int TimeoutMilliseconds { get; set; } = 20000;

    public const string Accept = "text/html,application/xhtml+xml,application/xml;q=0.9,image/webp,*/*;q=0.8";

    public const string UserAgent = "Mozilla/5.0 (Windows NT 10.0; Win64; x64) AppleWebKit/537.36 (KHTML, like Gecko) Chrome/70.0.3538.77 Safari/537.36";

    private const string QueryFormat = "/m?sl=auto&tl={0}&hl={1}&q={2}";

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    // How long the rest of an answer may keep the wire quiet before the answer counts as whole.
    private static readonly TimeSpan QuietAfterBody = TimeSpan.FromSeconds(2);

    /// <summary>The translation site's base address, without a closing slash.</summary>
    public static string WebTranslateUrl { get; set; } = string.Empty;

    /// <summary>The query address: target language, interface language and the text, in this order.</summary>
    public static string WebTranslateAPI => WebTranslateUrl + QueryFormat;

    /// <summary>
    /// The text in the language <paramref name="to"/>; the site detects the source language itself
    /// (<paramref name="from"/> only names the page's own language). A page without a result, or
    /// with an empty one for a text that is not blank, throws <see cref="NoTranslationException"/>;
    /// a failed request throws as <see cref="GetResultHtmlAsync"/> says.
    /// </summary>
    public static async Task<string> TranslateAsync(string text, string to, string from)
    {
        string url = string.Format(CultureInfo.InvariantCulture, WebTranslateAPI,
            Uri.EscapeDataString(to), Uri.EscapeDataString(from), Uri.EscapeDataString(text));
        string html = await GetResultHtmlAsync(url, new CookieContainer(), WebTranslateUrl).ConfigureAwait(false);
        MatchCollection matches = ResultContainer().Matches(html);

        // The page writes its text as HTML: an apostrophe comes as "&#39;", a quote as "&quot;".
        string result = matches.Count == 0 ? string.Empty : WebUtility.HtmlDecode(matches[^1].Groups["lan"].Value);
        if (matches.Count == 0 || (string.IsNullOrWhiteSpace(result) && !string.IsNullOrWhiteSpace(text)))
        {
            throw new NoTranslationException(text, to);
        }

        return result;
    }

    /// <summary>
    /// The page at <paramref name="url"/> as UTF-8 text, asked the way the page's own script asks.
    /// Redirects are followed only within the site's own scheme, host and port, and a body is read
    /// up to <see cref="MaxBodyBytes"/>. Throws <see cref="HttpRequestException"/> for any failed
    /// request (a refused connection, an error status, a redirect off the site, a body too large,
    /// compressed though no compression was asked for, longer or shorter than its announced
    /// length, or not UTF-8) and <see cref="TimeoutException"/> past the time-out.
    /// </summary>
    public static async Task<string> GetResultHtmlAsync(string url, CookieContainer cookies, string referer)
    {
        var site = new Uri(referer, UriKind.Absolute);
        // One time-out for the whole request: the connection, its redirects, the head and every
        // read of the body. Only the asynchronous calls give up a wait when it passes; the
        // synchronous ones block in the socket until the peer closes.
        using var time = new CancellationTokenSource(TimeoutMilliseconds);
        var address = new Uri(url, UriKind.Absolute);
        try
        {
            for (int redirects = 0; ; redirects++)
            {
                // A client of its own for each step, so that its one connection is the answer's.
                var wires = new List<WireStream>();

                // The client waits for the head of an answer without a token of its own, and
                // gives up a wait by closing its connection, which the wire keeps open: the wire
                // is closed here instead once the time is up.
                using CancellationTokenRegistration cut = time.Token.Register(() => Release(wires));
                try
                {
                    Uri? next = null;
                    byte[] body = [];
                    long? announced = null;
                    bool drain = false;
                    using (var handler = NewHandler(cookies, wires, time.Token))
                    using (var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan })
                    using (var request = new HttpRequestMessage(HttpMethod.Get, address))
                    {
                        request.Headers.TryAddWithoutValidation("X-Requested-With", "XMLHttpRequest");
                        request.Headers.TryAddWithoutValidation("Accept", Accept);
                        request.Headers.TryAddWithoutValidation("User-Agent", UserAgent);
                        request.Headers.TryAddWithoutValidation("Referer", referer);
                        request.Headers.ConnectionClose = true;
                        using HttpResponseMessage response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, time.Token).ConfigureAwait(false);
                        int status = (int)response.StatusCode;
                        if (status is >= 300 and < 400 && response.Headers.Location is Uri location)
                        {
                            next = NextAddress(site, address, location, redirects);
                        }
                        else if (!response.IsSuccessStatusCode)
                        {
                            throw new HttpRequestException(string.Format(CultureInfo.InvariantCulture, "HTTP {0} {1}",
                                status, response.ReasonPhrase), null, response.StatusCode);
                        }
                        else
                        {
                            RefuseCompressed(response.Content);
                            if (response.Headers.TransferEncodingChunked != true)
                            {
                                announced = response.Content.Headers.ContentLength;
                            }

                            body = await ReadLimitedAsync(response.Content, announced, time.Token).ConfigureAwait(false);

                            // Only a connection the answer closes is let go by the client unread.
                            drain = response.Headers.ConnectionClose == true;
                        }
                    }

                    if (next != null)
                    {
                        address = next;
                        continue;
                    }

                    if (announced is long length && wires.Count > 0)
                    {
                        WireStream wire = wires[^1];
                        if (drain)
                        {
                            await wire.DrainAsync(length, QuietAfterBody, time.Token).ConfigureAwait(false);
                        }

                        if (wire.BodyReceived > length)
                        {
                            throw new HttpRequestException(string.Format(CultureInfo.InvariantCulture,
                                "the answer is longer than its announced {0} bytes", length));
                        }
                    }

                    return Decode(body);
                }
                finally
                {
                    Release(wires);
                }
            }
        }
        catch (Exception e) when (e is OperationCanceledException || (time.IsCancellationRequested && e is not TimeoutException))
        {
            // A read cut off by the time-out may end as a broken connection instead of a cancel.
            throw new TimeoutException("no answer within " + TimeoutMilliseconds + " ms", e);
        }
        catch (Exception e) when (e is not (HttpRequestException or TimeoutException))
        {
            // A broken connection mid-body or a malformed answer is a failed request like any other.
            throw new HttpRequestException(e.Message, e);
        }
    }

    /// <summary>Largest page read; the real result page is a few kilobytes.</summary>
    public const int MaxBodyBytes = 1024 * 1024;

    private const int MaxRedirects = 5;

    // A redirect may move within the site, never to another scheme, host or port.
    private static Uri NextAddress(Uri site, Uri current, Uri location, int redirects)
    {
        var next = location.IsAbsoluteUri ? location : new Uri(current, location);
        if (!SameOrigin(site, next))
        {
            throw new HttpRequestException("a redirect leaves the site: " + next.GetLeftPart(UriPartial.Authority));
        }

        if (redirects >= MaxRedirects)
        {
            throw new HttpRequestException("more than " + MaxRedirects + " redirects");
        }

        return next;
    }

    private static bool SameOrigin(Uri a, Uri b) =>
        string.Equals(a.Scheme, b.Scheme, StringComparison.OrdinalIgnoreCase)
        && string.Equals(a.IdnHost, b.IdnHost, StringComparison.OrdinalIgnoreCase)
        && a.Port == b.Port;

    // No compression is asked for, so the client does not undo one: a compressed body is refused.
    private static SocketsHttpHandler NewHandler(CookieContainer cookies, List<WireStream> wires, CancellationToken time) => new()
    {
        CookieContainer = cookies,
        UseCookies = true,
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.None,
        PlaintextStreamFilter = (context, _) =>
        {
            var wire = new WireStream(context.PlaintextStream);
            lock (wires)
            {
                wires.Add(wire);
            }

            // The time may have run out while the connection was made.
            if (time.IsCancellationRequested)
            {
                Release(wires);
            }

            return ValueTask.FromResult<Stream>(wire);
        },
    };

    private static void Release(List<WireStream> wires)
    {
        lock (wires)
        {
            wires.ForEach(w => w.Release());
        }
    }

    private static void RefuseCompressed(HttpContent content)
    {
        var codings = content.Headers.ContentEncoding.Where(c => !c.Equals("identity", StringComparison.OrdinalIgnoreCase)).ToList();
        if (codings.Count > 0)
        {
            throw new HttpRequestException("the answer is compressed (" + string.Join(", ", codings) + "), which was not asked for");
        }
    }

    private static async Task<byte[]> ReadLimitedAsync(HttpContent content, long? announced, CancellationToken token)
    {
        if (announced > MaxBodyBytes)
        {
            throw new HttpRequestException("the answer is larger than " + MaxBodyBytes + " bytes");
        }

        using Stream body = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        byte[] chunk = new byte[16384];
        int read;
        try
        {
            while ((read = await body.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + read > MaxBodyBytes)
                {
                    throw new HttpRequestException("the answer is larger than " + MaxBodyBytes + " bytes");
                }

                buffer.Write(chunk, 0, read);
            }
        }
        catch (HttpIOException e) when (e.HttpRequestError == HttpRequestError.ResponseEnded && announced != null)
        {
            throw new HttpRequestException(string.Format(CultureInfo.InvariantCulture,
                "the answer ended after {0} of its announced {1} bytes", buffer.Length, announced), e);
        }

        return buffer.ToArray();
    }

    // The page is UTF-8; anything else (a gzip stream sent unannounced, another encoding) is refused.
    private static string Decode(byte[] body)
    {
        if (body.Length >= 2 && body[0] == 0x1F && body[1] == 0x8B)
        {
            throw new HttpRequestException("the answer is gzip data, which was not asked for");
        }

        ReadOnlySpan<byte> text = body.AsSpan();
        if (text.StartsWith("\uFEFF"u8))
        {
            text = text[3..];
        }

        try
        {
            return StrictUtf8.GetString(text);
        }
        catch (DecoderFallbackException)
        {
            throw new HttpRequestException("the answer is not UTF-8 text");
        }
    }

    [GeneratedRegex("<div\\b[^>]*\\bclass\\s*=\\s*[\"']result-container[\"'][^>]*>(?<lan>.*?)</div>", RegexOptions.Singleline | RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex ResultContainer();
}
