using System.Buffers;
using System.Security.Cryptography;

namespace Platform.Install;

/// <summary>
/// What a library's line of <see cref="LibraryList"/> holds, taken from its file: the whole file's
/// size and SHA-256, or, for a native library, those of what the dynamic loader maps of it. That
/// is the file's header (its section table's place and size left out), the program headers, and
/// each loadable segment's bytes from the file, in the headers' order; the size is the bytes of
/// the loadable segments. Stripping a library of its symbol tables and debug sections changes
/// only what lies outside them, so a stripped copy gives the same; any change to code or data
/// the loader maps, or to where and how it maps them, gives another.
/// </summary>
internal static class LibraryDigest
{
    // Read a slice at a time: a library is a few megabytes.
    private const int SliceBytes = 1 << 20;

    /// <summary>
    /// Makes the hash ready for use (its first use loads the system's cryptographic library, a few
    /// milliseconds), for a thread to do beside one that reads the list meanwhile.
    /// </summary>
    public static void Prepare()
    {
        using var sum = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
    }

    /// <summary>The entry of the file as <paramref name="kind"/> compares it; null with <paramref name="damage"/> when a native library's headers do not fit its file.</summary>
    public static LibraryList.Entry? Of(Stream file, LibraryList.Kind kind, out string? damage)
    {
        damage = null;
        if (kind == LibraryList.Kind.File)
        {
            return new LibraryList.Entry(kind, file.Length, Whole(file));
        }

        var image = ElfImage.Read(file, out damage);
        if (image == null)
        {
            damage ??= "it is not a shared library";
            return null;
        }

        long size = 0;
        foreach (var segment in image.Loads)
        {
            size += (long)segment.FileSize;
        }

        return new LibraryList.Entry(kind, size, Mapped(file, image));
    }

    /// <summary>Why <paramref name="file"/> is not the library of <paramref name="entry"/>; null when it is.</summary>
    public static string? Unlike(Stream file, LibraryList.Entry entry)
    {
        // The size first: another library, or one cut short, is told without reading it all.
        if (entry.Kind == LibraryList.Kind.File && file.Length != entry.Size)
        {
            return file.Length + " bytes where the game was built with " + entry.Size;
        }

        if (Of(file, entry.Kind, out var damage) is not { } found)
        {
            return damage;
        }

        if (found.Size != entry.Size)
        {
            return "it maps " + found.Size + " bytes where the game was built with " + entry.Size;
        }

        return found.Sum.AsSpan().SequenceEqual(entry.Sum) ? null : "its contents are not those the game was built with";
    }

    private static byte[] Whole(Stream file)
    {
        using var sum = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        file.Position = 0;
        Append(sum, file, file.Length, null);
        return sum.GetHashAndReset();
    }

    private static byte[] Mapped(Stream file, ElfImage image)
    {
        using var sum = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        file.Position = 0;
        Append(sum, file, image.HeaderSize, image);
        file.Position = image.ProgramHeaders.At;
        Append(sum, file, image.ProgramHeaders.Size, image);
        foreach (var segment in image.Loads)
        {
            file.Position = (long)segment.Offset;
            Append(sum, file, (long)segment.FileSize, image);
        }

        return sum.GetHashAndReset();
    }

    /// <summary>Adds <paramref name="count"/> bytes from the file's position; where <paramref name="image"/> is given, with its header's section fields as zeros.</summary>
    private static void Append(IncrementalHash sum, Stream file, long count, ElfImage? image)
    {
        var slice = ArrayPool<byte>.Shared.Rent(SliceBytes);
        try
        {
            while (count > 0)
            {
                var at = file.Position;
                var read = file.Read(slice, 0, (int)Math.Min(count, SliceBytes));
                if (read <= 0)
                {
                    throw new EndOfStreamException();
                }

                if (image != null && at < image.HeaderSize)
                {
                    foreach (var (fieldAt, fieldSize) in image.SectionFields)
                    {
                        var from = Math.Max(fieldAt, at);
                        var to = Math.Min(fieldAt + fieldSize, at + read);
                        if (from < to)
                        {
                            slice.AsSpan((int)(from - at), (int)(to - from)).Clear();
                        }
                    }
                }

                sum.AppendData(slice, 0, read);
                count -= read;
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(slice);
        }
    }
}
