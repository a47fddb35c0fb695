using System.Globalization;
using System.Text;

namespace Platform.Storage;

/// <summary>
/// A path, or another value a line quotes, as a message or a notice shows it: whole up to
/// <see cref="WholeLength"/> characters, else its first <see cref="HeadLength"/>, "…" and its
/// length. A path of thousands of characters (a variable set by mistake, a folder nested without
/// end) would otherwise flood the error output and fill a notice with lines no one reads; the log
/// keeps the whole path.
/// </summary>
public static class PathText
{
    /// <summary>The longest value a line quotes whole; a FEN or a usual path is shorter.</summary>
    public const int WholeLength = 90;

    /// <summary>How much of a longer value a line quotes.</summary>
    public const int HeadLength = 40;

    /// <summary>The value as a line shows it.</summary>
    public static string Shown(string value) => Shown(value, string.Empty);

    /// <summary><see cref="Shown(string)"/> in quotation marks, the length after them.</summary>
    public static string Quoted(string value) => Shown(value, "\"");

    /// <summary>
    /// A message as a line shows it, every long path in it shown so: one between single quotes (as
    /// the system's errors quote the path they name) and any other run of characters without a space.
    /// </summary>
    public static string InMessage(string message)
    {
        if (message.Length <= WholeLength)
        {
            return message;
        }

        // A quotation opens at the start or after a space or bracket, and closes before the end, a
        // space or a sign: the apostrophe inside a word ("game's") is none.
        var quoted = new StringBuilder(message.Length);
        var at = 0;
        while (at < message.Length)
        {
            var open = message.IndexOf('\'', at);
            if (open < 0)
            {
                quoted.Append(message, at, message.Length - at);
                break;
            }

            if (open > 0 && message[open - 1] is not (' ' or '(' or '['))
            {
                quoted.Append(message, at, open + 1 - at);
                at = open + 1;
                continue;
            }

            var close = open;
            do
            {
                close = message.IndexOf('\'', close + 1);
            }
            while (close >= 0 && close + 1 < message.Length && char.IsLetterOrDigit(message[close + 1]));

            if (close < 0)
            {
                // No quotation closes after this one, so none after it either.
                quoted.Append(message, at, message.Length - at);
                break;
            }

            quoted.Append(message, at, open + 1 - at).Append(Shown(message[(open + 1)..close])).Append('\'');
            at = close + 1;
        }

        var words = quoted.ToString().Split(' ');
        for (var i = 0; i < words.Length; i++)
        {
            words[i] = Shown(words[i]);
        }

        return string.Join(' ', words);
    }

    private static string Shown(string value, string mark)
    {
        if (value.Length <= WholeLength)
        {
            return mark + value + mark;
        }

        // Never half of a character written as a surrogate pair.
        var cut = char.IsHighSurrogate(value[HeadLength - 1]) ? HeadLength - 1 : HeadLength;
        return string.Format(CultureInfo.InvariantCulture, "{0}{1}…{0} ({2:N0} characters)", mark, value[..cut], value.Length);
    }
}
