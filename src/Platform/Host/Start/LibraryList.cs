using System.Text;

namespace Platform;

/// <summary>
/// The game's libraries as built, managed and native, by their paths from the program's folder,
/// as the build, the publish or a packager (the game's <c>--list-libraries</c>) wrote them into
/// <see cref="FileName"/> beside the program; a library is loaded only when its file matches its
/// line. A managed library's line holds the whole file's size and SHA-256; a native one's, those of
/// what the loader maps of it (<see cref="LibraryDigest"/>), so a copy stripped of its symbol
/// tables and debug sections matches and one whose mapped bytes differ does not. One source with
/// the program's, which checks the platform's own library before that library loads.
/// </summary>
internal sealed class LibraryList
{
    public const string FileName = "libraries.txt";

    /// <summary>The list's first line: what its lines hold.</summary>
    public const string Heading = "# The game's libraries: how each is compared (file: the whole file; mapped: what the loader maps), its SHA-256, its size in bytes, its path.";

    // The list of every platform's libraries is a few kilobytes.
    private const int MaxBytes = 1 << 20;

    // Read by whichever check comes first; none waits for another.
    private static readonly Lazy<LibraryList> ShippedList = new(() => Read(Path.Combine(AppContext.BaseDirectory, FileName)), LazyThreadSafetyMode.PublicationOnly);

    private readonly Dictionary<string, Entry> _entries;

    private LibraryList(Dictionary<string, Entry> entries, string? problem)
    {
        _entries = entries;
        Problem = problem;
    }

    /// <summary>How a library is compared with its line.</summary>
    public enum Kind
    {
        /// <summary>The whole file: a managed library.</summary>
        File,

        /// <summary>What the dynamic loader maps: a native library.</summary>
        Mapped,
    }

    /// <summary>Why the list cannot be used (missing, unreadable, damaged); null when it can.</summary>
    public string? Problem { get; }

    /// <summary>The list beside the program, read once.</summary>
    public static LibraryList Shipped => ShippedList.Value;

    /// <summary>The paths of the libraries listed, from the program's folder.</summary>
    public IEnumerable<string> Paths => _entries.Keys;

    /// <summary>The list in the file at <paramref name="path"/>; one with a <see cref="Problem"/> when it cannot be used.</summary>
    public static LibraryList Read(string path)
    {
        using var file = LibraryFile.Open(path, out var refusal);
        if (file == null)
        {
            return Refused(refusal!);
        }

        byte[] bytes;
        try
        {
            if (file.Length > MaxBytes)
            {
                return Refused("is larger than " + (MaxBytes >> 10) + " KiB");
            }

            bytes = new byte[file.Length];
            file.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return Refused("cannot be read: " + e.Message);
        }

        return Parse(new UTF8Encoding(false).GetString(bytes));
    }

    /// <summary>The list written in <paramref name="text"/>.</summary>
    public static LibraryList Parse(string text)
    {
        Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
        var number = 0;
        foreach (var raw in text.TrimStart('\uFEFF').Split('\n'))
        {
            number++;

            // A line as an editor or another system may leave it: a carriage return, spaces or tabs at its ends.
            var line = raw.Trim(' ', '\t', '\r');
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            if (ParseLine(line, out var relative, out var entry) is { } wrong)
            {
                return Refused("is damaged at line " + number + ": " + wrong);
            }

            entries[relative] = entry;
        }

        return new LibraryList(entries, null);
    }

    /// <summary>The line of the library at <paramref name="relative"/> (from the program's folder, with '/'); false when the list has none.</summary>
    public bool TryGet(string relative, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Entry? entry) => _entries.TryGetValue(relative, out entry);

    /// <summary>
    /// Why the file at <paramref name="path"/> is not the library listed under <paramref name="relative"/>
    /// (missing, not a regular file, of another size or contents, not listed, or the list unusable); null when it is.
    /// </summary>
    public string? Unlike(string path, string relative)
    {
        if (Problem != null)
        {
            return Problem;
        }

        if (!TryGet(relative, out var entry))
        {
            return "it is not one the game was built with: " + FileName + " has no " + relative;
        }

        // A link is followed, to a regular file only; nothing else is opened (a pipe would hold the start for good).
        using var file = LibraryFile.Open(path, out var refusal);
        if (file == null)
        {
            return refusal == LibraryFile.Missing ? "not found" : "it " + refusal;
        }

        try
        {
            return LibraryDigest.Unlike(file, entry);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "it cannot be read: " + e.Message;
        }
    }

    /// <summary>
    /// Writes the list of the libraries now in <paramref name="folder"/> (every .dll and .so in it
    /// and below), as the build would have: for a
    /// packager who puts a library of the system in the place of one of the game's. Returns what
    /// kept it from being written (a file that is not a library that can be read, by its path, or
    /// the list that cannot be written); empty when it was, with <paramref name="count"/> libraries.
    /// </summary>
    public static List<string> Write(string folder, out int count)
    {
        List<string> problems = [];
        Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
        count = 0;
        IEnumerable<string> found;
        try
        {
            found = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Where(IsLibrary).Order(StringComparer.Ordinal).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [folder + " cannot be read: " + e.Message];
        }

        foreach (var path in found)
        {
            var relative = Path.GetRelativePath(folder, path).Replace('\\', '/');

            using var file = LibraryFile.Open(path, out var refusal);
            if (file == null)
            {
                problems.Add(path + " " + refusal);
                continue;
            }

            try
            {
                var kind = relative.EndsWith(".dll", StringComparison.Ordinal) ? Kind.File : Kind.Mapped;
                if (kind == Kind.File && !Managed(file))
                {
                    // Another system's native library, shipped beside: nothing here loads it (the build lists none).
                    continue;
                }

                if (LibraryDigest.Of(file, kind, out var damage) is { } entry)
                {
                    entries[relative] = entry;
                }
                else
                {
                    problems.Add(path + ": " + damage);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problems.Add(path + " cannot be read: " + e.Message);
            }
        }

        if (problems.Count > 0)
        {
            return problems;
        }

        // Whole or not at all: a start that reads it meanwhile finds the old list or the new one.
        var list = Path.Combine(folder, FileName);
        var written = list + ".new";
        try
        {
            File.WriteAllText(written, Text(entries));
            File.Move(written, list, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [list + " cannot be written: " + e.Message];
        }

        count = entries.Count;
        return problems;
    }

    /// <summary>True for a library of .NET code (a file of the portable format with metadata).</summary>
    private static bool Managed(FileStream file)
    {
        try
        {
            using var image = new System.Reflection.PortableExecutable.PEReader(file, System.Reflection.PortableExecutable.PEStreamOptions.LeaveOpen);
            return image.HasMetadata;
        }
        catch (BadImageFormatException)
        {
            // Not of that format at all: listed as a whole file all the same; loading it says what it is.
            return true;
        }
        finally
        {
            file.Position = 0;
        }
    }

    private static bool IsLibrary(string path)
    {
        var name = Path.GetFileName(path);
        return name.EndsWith(".dll", StringComparison.Ordinal) || name.EndsWith(".so", StringComparison.Ordinal) || name.Contains(".so.", StringComparison.Ordinal);
    }

    /// <summary>The text of a list of <paramref name="entries"/>, by path from the program's folder, in the order of their paths.</summary>
    public static string Text(IEnumerable<KeyValuePair<string, Entry>> entries)
    {
        var text = new StringBuilder(Heading).Append('\n');
        foreach (var (relative, entry) in entries.OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            text.Append(Line(relative, entry)).Append('\n');
        }

        return text.ToString();
    }

    /// <summary>The line of one library: "kind sum size path" (the path last, as it may hold spaces).</summary>
    public static string Line(string relative, Entry entry) =>
        (entry.Kind == Kind.Mapped ? "mapped " : "file ") + Convert.ToHexString(entry.Sum).ToLowerInvariant() + " " + entry.Size + " " + relative;

    /// <summary>What is wrong with a line (its ends trimmed, not empty); null when it is one.</summary>
    private static string? ParseLine(string line, out string relative, out Entry entry)
    {
        relative = string.Empty;
        entry = new Entry(Kind.File, 0, []);
        var rest = line.AsSpan();
        var first = Word(ref rest);

        // A line of a list written before the kinds: "sum size path", the whole file.
        var kind = Kind.File;
        var sumText = first;
        if (first.SequenceEqual("mapped") || first.SequenceEqual("file"))
        {
            kind = first.SequenceEqual("mapped") ? Kind.Mapped : Kind.File;
            sumText = Word(ref rest);
        }
        else if (first.Length != 64)
        {
            return "it begins with \"" + Cut(first) + "\", not with file or mapped";
        }

        if (sumText.Length != 64 || !TryHex(sumText, out var sum))
        {
            return "\"" + Cut(sumText) + "\" is not a SHA-256 (64 hexadecimal digits)";
        }

        var sizeText = Word(ref rest);
        if (!TrySize(sizeText, out var size))
        {
            return "\"" + Cut(sizeText) + "\" is not a size in bytes";
        }

        if (rest.IsEmpty)
        {
            return "it names no library";
        }

        relative = rest.ToString();
        entry = new Entry(kind, size, sum);
        return null;
    }

    /// <summary>The next word of <paramref name="rest"/> (up to a space or a tab), and the rest after the blanks that follow it.</summary>
    private static ReadOnlySpan<char> Word(ref ReadOnlySpan<char> rest)
    {
        var end = rest.IndexOfAny(' ', '\t');
        var word = end < 0 ? rest : rest[..end];
        rest = end < 0 ? [] : rest[end..].TrimStart(" \t");
        return word;
    }

    private static string Cut(ReadOnlySpan<char> word) => word.Length <= 24 ? word.ToString() : word[..24].ToString() + "…";

    private static LibraryList Refused(string why) => new([], FileName + ", the list of the game's libraries, " + why);

    // Digits only, read by hand: the number parser's first use would load the culture data before the window opens.
    private static bool TrySize(ReadOnlySpan<char> text, out long size)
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

    private static bool TryHex(ReadOnlySpan<char> text, out byte[] bytes)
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

    /// <summary>A library as built: how it is compared, its size in bytes (of the file, or of what is mapped) and its SHA-256.</summary>
    public sealed record Entry(Kind Kind, long Size, byte[] Sum);
}
