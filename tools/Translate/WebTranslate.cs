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
    /// Throws <see cref="HttpRequestException"/> for a refused connection or an error status, and
    /// <see cref="TimeoutException"/> past the time-out.
    /// </summary>
    public static string GetResultHtml(string url, CookieContainer cookies, string referer)
    {
        using var handler = new HttpClientHandler { CookieContainer = cookies, UseCookies = true };
        using var client = new HttpClient(handler) { Timeout = TimeSpan.FromMilliseconds(TimeoutMilliseconds) };
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        request.Headers.TryAddWithoutValidation("X-Requested-With", "XMLHttpRequest");
        request.Headers.TryAddWithoutValidation("Accept", Accept);
        request.Headers.TryAddWithoutValidation("User-Agent", UserAgent);
        request.Headers.TryAddWithoutValidation("Referer", referer);
        try
        {
            using HttpResponseMessage response = client.Send(request);
            if (!response.IsSuccessStatusCode)
            {
                throw new HttpRequestException(string.Format(CultureInfo.InvariantCulture, "HTTP {0} {1}",
                    (int)response.StatusCode, response.ReasonPhrase), null, response.StatusCode);
            }

            using Stream body = response.Content.ReadAsStream();
            using var reader = new StreamReader(body, new UTF8Encoding(false));
            return reader.ReadToEnd();
        }
        catch (TaskCanceledException e)
        {
            throw new TimeoutException("no answer within " + TimeoutMilliseconds + " ms", e);
        }
    }

    [GeneratedRegex("<div\\b[^>]*\\bclass\\s*=\\s*[\"']result-container[\"'][^>]*>(?<lan>.*?)</div>", RegexOptions.Singleline | RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex ResultContainer();
}
