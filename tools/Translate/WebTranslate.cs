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
    public const int TimeoutMilliseconds = 20000;

    public const string Accept = "text/html,application/xhtml+xml,application/xml;q=0.9,image/webp,*/*;q=0.8";

    public const string UserAgent = "Mozilla/5.0 (Windows NT 10.0; Win64; x64) AppleWebKit/537.36 (KHTML, like Gecko) Chrome/70.0.3538.77 Safari/537.36";

    private const string QueryFormat = "/m?sl=auto&tl={0}&hl={1}&q={2}";

    /// <summary>The translation site's base address, without a closing slash.</summary>
    public static string WebTranslateUrl { get; set; } = string.Empty;

    /// <summary>The query address: target language, interface language and the text, in this order.</summary>
    public static string WebTranslateAPI => WebTranslateUrl + QueryFormat;

    /// <summary>
    /// The text in the language <paramref name="to"/>; the site detects the source language itself
    /// (<paramref name="from"/> only names the page's own language). Empty when the page holds no
    /// result; a failed request throws.
    /// </summary>
    public static string Translate(string text, string to, string from)
    {
        string url = string.Format(CultureInfo.InvariantCulture, WebTranslateAPI,
            Uri.EscapeDataString(to), Uri.EscapeDataString(from), Uri.EscapeDataString(text));
        string html = GetResultHtml(url, new CookieContainer(), WebTranslateUrl);
        string result = string.Empty;
        foreach (Match match in ResultContainer().Matches(html))
        {
            result = match.Groups["lan"].Value;
        }

        // The page writes its text as HTML: an apostrophe comes as "&#39;", a quote as "&quot;".
        return WebUtility.HtmlDecode(result);
    }

    /// <summary>
    /// The page at <paramref name="url"/> as UTF-8 text, asked the way the page's own script asks.
    /// Redirects are followed only within the site's own scheme, host and port, and a body is read
    /// up to <see cref="MaxBodyBytes"/>. Throws <see cref="HttpRequestException"/> for any failed
    /// request (a refused connection, an error status, a redirect off the site, a body too large)
    /// and <see cref="TimeoutException"/> past the time-out.
    /// </summary>
    public static string GetResultHtml(string url, CookieContainer cookies, string referer)
    {
        var site = new Uri(referer, UriKind.Absolute);
        using var handler = new HttpClientHandler { CookieContainer = cookies, UseCookies = true, AllowAutoRedirect = false };
        using var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        // One time-out for the whole request: its redirects and the reading of the body.
        using var time = new CancellationTokenSource(TimeoutMilliseconds);
        var address = new Uri(url, UriKind.Absolute);
        try
        {
            for (int redirects = 0; ; redirects++)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, address);
                request.Headers.TryAddWithoutValidation("X-Requested-With", "XMLHttpRequest");
                request.Headers.TryAddWithoutValidation("Accept", Accept);
                request.Headers.TryAddWithoutValidation("User-Agent", UserAgent);
                request.Headers.TryAddWithoutValidation("Referer", referer);
                using HttpResponseMessage response = client.Send(request, HttpCompletionOption.ResponseHeadersRead, time.Token);
                int status = (int)response.StatusCode;
                if (status is >= 300 and < 400 && response.Headers.Location is Uri location)
                {
                    address = NextAddress(site, address, location, redirects);
                    continue;
                }

                if (!response.IsSuccessStatusCode)
                {
                    throw new HttpRequestException(string.Format(CultureInfo.InvariantCulture, "HTTP {0} {1}",
                        status, response.ReasonPhrase), null, response.StatusCode);
                }

                return ReadLimited(response.Content, time.Token);
            }
        }
        catch (OperationCanceledException e)
        {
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

    private static string ReadLimited(HttpContent content, CancellationToken token)
    {
        if (content.Headers.ContentLength > MaxBodyBytes)
        {
            throw new HttpRequestException("the answer is larger than " + MaxBodyBytes + " bytes");
        }

        using Stream body = content.ReadAsStream(token);
        using var buffer = new MemoryStream();
        byte[] chunk = new byte[16384];
        int read;
        while ((read = body.ReadAsync(chunk, token).AsTask().GetAwaiter().GetResult()) > 0)
        {
            if (buffer.Length + read > MaxBodyBytes)
            {
                throw new HttpRequestException("the answer is larger than " + MaxBodyBytes + " bytes");
            }

            buffer.Write(chunk, 0, read);
        }

        buffer.Position = 0;
        using var reader = new StreamReader(buffer, new UTF8Encoding(false));
        return reader.ReadToEnd();
    }

    [GeneratedRegex("<div\\b[^>]*\\bclass\\s*=\\s*[\"']result-container[\"'][^>]*>(?<lan>.*?)</div>", RegexOptions.Singleline | RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex ResultContainer();
}
