/*
 * Assembles the whole mail in memory as one string and leaves saving or sending it to the caller.
 * Build writes the headers, a blank line, the text part, an optional attachment part and the
 * closing boundary, in that order, into one StringBuilder. Both parts go through Base64Lines, so
 * the result stays plain ASCII there whatever the body or file holds.
 */
using System.Text;

namespace Platform.Desktop;

/// <summary>
/// Builds the feedback mail as an RFC 822 message (MIME, the attachment in base64). Header values
/// lose their line breaks so a subject or address cannot add headers of its own.
/// </summary>
public static class FeedbackMail
{
    public static string Build(IReadOnlyList<string> to, string subject, string body, string? attachmentPath, DateTimeOffset date)
    {
        // Base64 has no underscore, so this boundary cannot turn up inside an encoded part.
        var boundary = "=_chess_" + Guid.NewGuid().ToString("N");
        var sb = new StringBuilder();
        void Line(string s) => sb.Append(s).Append("\r\n");

        // The zzz format gives +02:00, while a mail date wants +0200, hence the colon's removal.
        Line("Date: " + date.ToString("ddd, dd MMM yyyy HH:mm:ss ", System.Globalization.CultureInfo.InvariantCulture) + date.ToString("zzz", System.Globalization.CultureInfo.InvariantCulture).Replace(":", string.Empty, StringComparison.Ordinal));
        // An unset support address is empty: an empty "To:" is not a valid header, so it is left
        // out and the mail program asks for the address.
        var addresses = to.Select(a => HeaderValue(a ?? string.Empty).Trim()).Where(a => a.Length > 0).ToList();
        if (addresses.Count > 0)
        {
            Line("To: " + string.Join(", ", addresses));
        }

        Line("Subject: " + EncodeHeader(HeaderValue(subject)));
        Line("MIME-Version: 1.0");
        Line("X-Unsent: 1");
        Line($"Content-Type: multipart/mixed; boundary=\"{boundary}\"");
        Line(string.Empty);
        Line("--" + boundary);
        Line("Content-Type: text/plain; charset=utf-8");
        Line("Content-Transfer-Encoding: base64");
        Line(string.Empty);
        // Going through \n first keeps an existing \r\n from becoming \r\r\n.
        Base64Lines(sb, Encoding.UTF8.GetBytes(body.Replace("\r\n", "\n", StringComparison.Ordinal).Replace("\n", "\r\n", StringComparison.Ordinal)));
        // A null path or missing file gives a mail without attachment; a failing read throws to
        // the caller.
        if (attachmentPath != null && File.Exists(attachmentPath))
        {
            // The name is written between quotes below, so a quote inside would end it early.
            var name = HeaderValue(Path.GetFileName(attachmentPath)).Replace("\"", string.Empty, StringComparison.Ordinal);
            Line("--" + boundary);
            Line($"Content-Type: {MimeType(name)}; name=\"{name}\"");
            Line("Content-Transfer-Encoding: base64");
            Line($"Content-Disposition: attachment; filename=\"{name}\"");
            Line(string.Empty);
            Base64Lines(sb, File.ReadAllBytes(attachmentPath));
        }

        Line("--" + boundary + "--");
        return sb.ToString();
    }

    private static string HeaderValue(string s) => s.Replace("\r", " ", StringComparison.Ordinal).Replace("\n", " ", StringComparison.Ordinal);

    /// <summary>
    /// Plain ASCII returns unchanged, line breaks included, so HeaderValue must run first. One
    /// character above 126 encodes the whole value: é becomes =?utf-8?B?w6k=?=.
    /// </summary>
    private static string EncodeHeader(string s)
    {
        foreach (var c in s)
        {
            if (c > 126)
            {
                return "=?utf-8?B?" + Convert.ToBase64String(Encoding.UTF8.GetBytes(s)) + "?=";
            }
        }

        return s;
    }

    private static string MimeType(string name) => Path.GetExtension(name).ToLowerInvariant() switch
    {
        ".png" => "image/png",
        ".jpg" or ".jpeg" => "image/jpeg",
        ".txt" => "text/plain",
        _ => "application/octet-stream",
    };

    private static void Base64Lines(StringBuilder sb, byte[] data)
    {
        var text = Convert.ToBase64String(data);
        // MIME allows 76 characters a line: 100 bytes give 136 characters, split into 76 and 60.
        // Empty data adds no line.
        for (var i = 0; i < text.Length; i += 76)
        {
            sb.Append(text, i, Math.Min(76, text.Length - i)).Append("\r\n");
        }
    }
}
