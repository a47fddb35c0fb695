using System.Globalization;

namespace Platform;

/// <summary>
/// The native libraries as the game was built: the size and SHA-256 of each, by its path from the
/// program's folder, as the build (or the publish) wrote them into <see cref="FileName"/> beside
/// the program. A library is loaded only when its file matches its line.
/// </summary>
internal sealed class NativeLibraryList
{
    public const string FileName = "native-libraries.txt";

    // The list of every platform's libraries is a few kilobytes.
    private const int MaxBytes = 1 << 20;

    // Read by whichever check comes first (the window's, the text check's beside it); neither waits for the other.
    private static readonly Lazy<NativeLibraryList> ShippedList = new(() => Read(Path.Combine(AppContext.BaseDirectory, FileName)), LazyThreadSafetyMode.PublicationOnly);

    private readonly Dictionary<string, Entry> _entries;

    private NativeLibraryList(Dictionary<string, Entry> entries, string? problem)
    {
        _entries = entries;
        Problem = problem;
    }

    /// <summary>Why the list cannot be used (missing, unreadable, damaged); null when it can.</summary>
    public string? Problem { get; }

    /// <summary>The list beside the program, read once.</summary>
    public static NativeLibraryList Shipped => ShippedList.Value;

    /// <summary>The list in the file at <paramref name="path"/>; one with a <see cref="Problem"/> when it cannot be used.</summary>
    public static NativeLibraryList Read(string path)
    {
        string text;
        try
        {
            text = System.Text.Encoding.UTF8.GetString(DataFile.ReadAllNamedBytes(path, MaxBytes));
        }
        catch (FileNotFoundException)
        {
            return Refused("is missing");
        }
        catch (RefusedFileException e)
        {
            return Refused(e.Reason);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Refused("cannot be read: " + e.Message);
        }

        Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
        var number = 0;
        foreach (var line in text.Split('\n'))
        {
            number++;
            if (line.Length == 0)
            {
                continue;
            }

            // "sum size path": the path last, as it may hold spaces.
            var parts = line.Split(' ', 3);
            if (parts.Length != 3 || parts[0].Length != 64 || !TrySize(parts[1], out var size)
                || parts[2].Length == 0 || !TryHex(parts[0], out var sum))
            {
                return Refused("is damaged at line " + number.ToString(CultureInfo.InvariantCulture));
            }

            entries[parts[2]] = new Entry(size, sum);
        }

        return new NativeLibraryList(entries, null);
    }

    /// <summary>The paths of the libraries listed, from the program's folder.</summary>
    public IEnumerable<string> Paths => _entries.Keys;

    /// <summary>The line of the library at <paramref name="relative"/> (from the program's folder, with '/'); false when the list has none.</summary>
    public bool TryGet(string relative, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Entry? entry) => _entries.TryGetValue(relative, out entry);

    private static NativeLibraryList Refused(string why) => new([], FileName + ", the list of the game's native libraries, " + why);

    // Digits only, read by hand: the number parser's first use would load the culture data before the window opens.
    private static bool TrySize(string text, out long size)
    {
        size = 0;
        if (text.Length is 0 or > 18)
        {
            return false;
        }

        foreach (var c in text)
        {
            if (c is < '0' or > '9')
            {
                return false;
            }

            size = (size * 10) + (c - '0');
        }

        return true;
    }

    private static bool TryHex(string text, out byte[] bytes)
    {
        try
        {
            bytes = Convert.FromHexString(text);
            return true;
        }
        catch (FormatException)
        {
            bytes = [];
            return false;
        }
    }

    /// <summary>A library as built: its size in bytes and its SHA-256.</summary>
    public sealed record Entry(long Size, byte[] Sum);
}
