using System.Text;
using Platform.Inputs;
using Platform.UI;

namespace Platform.Install;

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

    /// <summary>The list's second line: what its symbol lines hold (a note to a reader that knows none).</summary>
    public const string SymbolHeading = "# " + SymbolMark + "lines: a function of a native library's full symbol table the game calls, its offset in hexadecimal, the library's path.";

    // A symbol line begins as a note does, so a reader that knows no symbols passes over it.
    private const string SymbolMark = "#symbol ";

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
        List<(int Number, string Relative, string Name, ulong Value)> symbols = [];
        var number = 0;
        foreach (var raw in text.TrimStart('\uFEFF').Split('\n'))
        {
            number++;

            // A line as an editor or another system may leave it: a carriage return, spaces or tabs at its ends.
            var line = raw.Trim(' ', '\t', '\r');
            if (line.StartsWith(SymbolMark, StringComparison.Ordinal))
            {
                if (ParseSymbol(line.AsSpan(SymbolMark.Length), out var symbol) is { } bad)
                {
                    return Refused("is damaged at line " + number + ": " + bad);
                }

                symbols.Add((number, symbol.Relative, symbol.Name, symbol.Value));
                continue;
            }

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

        foreach (var (at, relative, name, value) in symbols)
        {
            if (!entries.TryGetValue(relative, out var entry))
            {
                return Refused("is damaged at line " + at + ": it gives a symbol of " + relative + ", which it does not list");
            }

            entries[relative] = entry with { Symbols = new Dictionary<string, ulong>(entry.Symbols, StringComparer.Ordinal) { [name] = value } };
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
    /// and below), as the build does (it runs the game's command on its output): for a packager
    /// who puts a library of the system in the place of one of the game's. Returns what kept it
    /// from being written (a file that is not a library that can be read or listed, by its path,
    /// or the list that cannot be written: <see cref="CannotBeWritten"/>); empty when it was, with
    /// <paramref name="count"/> libraries. Of the native libraries the runtime would load from the
    /// folder, each is loaded once: one the loader refuses is named, not listed.
    /// </summary>
    public static List<string> Write(string folder, out int count) => Write(folder, LoadedFolders(folder), out count);

    /// <inheritdoc cref="Write(string, out int)"/>
    /// <param name="loaded">The folders (without a separator at their ends) whose native libraries the runtime would load.</param>
    internal static List<string> Write(string folder, IReadOnlySet<string> loaded, out int count)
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
            if (Unlistable(relative) is { } unlistable)
            {
                problems.Add(Shown(path) + ": " + unlistable);
                continue;
            }

            using var file = LibraryFile.Open(path, out var refusal);
            if (file == null)
            {
                // The folder's names are read as UTF-8, a byte that is not one as U+FFFD: the file is not found by that name.
                problems.Add(Shown(path) + (refusal == LibraryFile.Missing && path.Contains('\uFFFD', StringComparison.Ordinal)
                    ? ": its name is not UTF-8 text, which " + FileName + " cannot hold"
                    : " " + refusal));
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

                if (LibraryDigest.Of(file, kind, out var damage) is not { } entry)
                {
                    problems.Add(path + ": " + damage);
                    continue;
                }

                if (kind == Kind.Mapped && loaded.Contains(Path.GetDirectoryName(path)!) && LoaderRefusal(path) is { } refused)
                {
                    problems.Add(path + ": the loader refuses it (" + refused + ")");
                    continue;
                }

                if (kind == Kind.Mapped && Path.GetFileName(relative) == LibrarySymbols.HookedLibrary)
                {
                    entry = entry with { Symbols = LibrarySymbols.Read(file, LibrarySymbols.Hooked, out _) };
                }

                entries[relative] = entry;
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

        var list = Path.Combine(folder, FileName);
        if (Replace(list, Encoding.UTF8.GetBytes(Text(entries))) is { } why)
        {
            return [list + CannotBeWritten + why];
        }

        count = entries.Count;
        return problems;
    }

    /// <summary>What a problem of <see cref="Write"/> holds where the list itself cannot be written.</summary>
    public const string CannotBeWritten = " cannot be written: ";

    /// <summary>
    /// Puts <paramref name="bytes"/> at <paramref name="list"/> whole or not at all (a start that
    /// reads it meanwhile finds the old list or the new one): written to a file made new beside
    /// it, then renamed over it. Whatever stands at the new file's name is never opened, nor a
    /// link there followed: it is removed (a link as a link) and the file made again, and on any
    /// failure the file made is removed. Null when written; else why not.
    /// </summary>
    private static string? Replace(string list, byte[] bytes)
    {
        var written = list + ".new";
        FileStream? file = null;
        try
        {
            try
            {
                file = new FileStream(written, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1);
            }
            catch (IOException)
            {
                // A leftover of a run that broke off, or anything else put there: taken away unopened.
                File.Delete(written);
                file = new FileStream(written, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1);
            }

            using (file)
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }

            File.Move(written, list, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (file != null)
            {
                // Only the file this run made, never what stood there before it.
                try
                {
                    File.Delete(written);
                }
                catch (Exception again) when (again is IOException or UnauthorizedAccessException)
                {
                }
            }

            return e.Message;
        }
    }

    /// <summary>Why <paramref name="relative"/> cannot be a line's path (the list's lines are split at line ends and trimmed of blanks); null when it can.</summary>
    private static string? Unlistable(string relative)
    {
        foreach (var c in relative)
        {
            if (c is '\n' or '\r')
            {
                return "its name holds a line end, which a line of " + FileName + " cannot hold";
            }

            if (char.IsControl(c))
            {
                return "its name holds a control character, which a line of " + FileName + " cannot hold";
            }
        }

        return relative.Length > 0 && (relative[0] is ' ' or '\t' || relative[^1] is ' ' or '\t')
            ? "its path begins or ends with a blank, which a line of " + FileName + " cannot hold"
            : null;
    }

    /// <summary>A path as one line: each control character as an escape.</summary>
    private static string Shown(string path)
    {
        var shown = new StringBuilder(path.Length);
        foreach (var c in path)
        {
            _ = c switch
            {
                '\n' => shown.Append("\\n"),
                '\r' => shown.Append("\\r"),
                '\t' => shown.Append("\\t"),
                _ when char.IsControl(c) => shown.Append("\\x").Append(((int)c).ToString("x2", System.Globalization.CultureInfo.InvariantCulture)),
                _ => shown.Append(c),
            };
        }

        return shown.ToString();
    }

    /// <summary>The folders inside <paramref name="folder"/> the runtime looks in for a native library (of this system), without a separator at their ends.</summary>
    private static HashSet<string> LoadedFolders(string folder)
    {
        HashSet<string> found = new(StringComparer.Ordinal);
        var own = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        var dirs = AppContext.GetData("NATIVE_DLL_SEARCH_DIRECTORIES") as string ?? string.Empty;
        foreach (var dir in dirs.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dir));
            if (full == own || full.StartsWith(own + "/", StringComparison.Ordinal))
            {
                found.Add(full);
            }
        }

        return found;
    }

    /// <summary>The loader's reason where it does not load the library at <paramref name="path"/>; null where it does.</summary>
    private static string? LoaderRefusal(string path)
    {
        try
        {
            System.Runtime.InteropServices.NativeLibrary.Free(System.Runtime.InteropServices.NativeLibrary.Load(path));
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException)
        {
            // The runtime's message ends with the loader's own words, on a line of their own.
            var message = e.Message.Trim();
            return message[(message.LastIndexOf('\n') + 1)..];
        }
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
        var text = new StringBuilder(Heading).Append('\n').Append(SymbolHeading).Append('\n');
        foreach (var (relative, entry) in entries.OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            text.Append(Line(relative, entry)).Append('\n');
            foreach (var (name, value) in entry.Symbols.OrderBy(s => s.Key, StringComparer.Ordinal))
            {
                text.Append(SymbolMark).Append(name).Append(' ').Append(value.ToString("x", System.Globalization.CultureInfo.InvariantCulture)).Append(' ').Append(relative).Append('\n');
            }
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

    /// <summary>What is wrong with the rest of a symbol line ("name offset path"); null when it is one.</summary>
    private static string? ParseSymbol(ReadOnlySpan<char> rest, out (string Name, ulong Value, string Relative) symbol)
    {
        symbol = default;
        rest = rest.TrimStart(" \t");
        var name = Word(ref rest);
        var valueText = Word(ref rest);
        if (name.IsEmpty)
        {
            return "a symbol line names no symbol";
        }

        if (!TryOffset(valueText, out var value))
        {
            return "\"" + Cut(valueText) + "\" is not an offset (hexadecimal digits)";
        }

        if (rest.IsEmpty)
        {
            return "a symbol line names no library";
        }

        symbol = (name.ToString(), value, rest.ToString());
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

    private static bool TryOffset(ReadOnlySpan<char> text, out ulong value)
    {
        value = 0;
        if (text.Length is 0 or > 16)
        {
            return false;
        }

        foreach (var c in text)
        {
            var digit = c switch
            {
                >= '0' and <= '9' => c - '0',
                >= 'a' and <= 'f' => c - 'a' + 10,
                >= 'A' and <= 'F' => c - 'A' + 10,
                _ => -1,
            };
            if (digit < 0)
            {
                return false;
            }

            value = (value << 4) | (uint)digit;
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

    /// <summary>
    /// A library as built: how it is compared, its size in bytes (of the file, or of what is
    /// mapped) and its SHA-256; for the window library, the offsets of the functions the mouse
    /// hook takes from its full symbol table, which the loader does not map.
    /// </summary>
    public sealed record Entry(Kind Kind, long Size, byte[] Sum)
    {
        public IReadOnlyDictionary<string, ulong> Symbols { get; init; } = new Dictionary<string, ulong>(StringComparer.Ordinal);
    }
}
