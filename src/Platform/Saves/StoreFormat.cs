using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Platform.Inputs;
using Platform.UI;

namespace Platform.Saves;

/// <summary>
/// The store file's format. The first line is the checksum of everything after it,
/// <c>// sha256 &lt;hex&gt;</c>; the second names the write's generation, <c>// generation &lt;n&gt;</c>,
/// counted up by every write, 0 to <see cref="MaxGeneration"/> (a number the store could not count
/// on from is damage); then the entries as one JSON object, each an object of one member,
/// <c>int</c>, <c>float</c> (a number, or the name of one JSON lacks: NaN, Infinity) or <c>text</c>.
/// Older versions wrote the checksum line alone (generation 0, the checksum of the JSON), and before
/// that no checksum line at all (taken unchecked, generation 0). A byte-order mark is no damage.
/// </summary>
internal static class StoreFormat
{
    /// <summary>What a file holds: <see cref="Checked"/> when its checksum line vouched for it being whole.</summary>
    internal sealed record Contents(long Generation, bool Checked, List<KeyValuePair<string, StoreEntry>> Entries, int Skipped);

    private const string IntMember = "int";
    private const string FloatMember = "float";
    private const string TextMember = "text";

    private static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];

    // "// sha256 " + 64 hex digits + "\n".
    private static readonly byte[] ChecksumPrefix = "// sha256 "u8.ToArray();
    private const int ChecksumHexLength = 64;
    private static readonly int ChecksumLineLength = ChecksumPrefix.Length + ChecksumHexLength + 1;

    // "// generation " + a long at its longest (a sign and 19 digits) + "\n".
    private static readonly byte[] GenerationPrefix = "// generation "u8.ToArray();
    private const int GenerationLineMax = 14 + 20 + 1;

    /// <summary>
    /// The highest generation a file may name: a write every frame for a hundred million years
    /// stays below it. A store that reaches it (a file numbered so from outside) writes on at it
    /// (see <see cref="StoreLoad"/>).
    /// </summary>
    public const long MaxGeneration = 999_999_999_999_999_999;

    /// <summary>
    /// Writes the file for the entries as generation <paramref name="generation"/>; <paramref name="body"/>
    /// is a buffer kept for every write, so a write leaves little for the collector.
    /// </summary>
    public static void Write(Stream stream, MemoryStream body, KeyValuePair<string, StoreEntry>[] entries, long generation)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(generation);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(generation, MaxGeneration);
        body.SetLength(0);
        Span<byte> generationLine = stackalloc byte[GenerationLineMax];
        GenerationPrefix.CopyTo(generationLine);
        generation.TryFormat(generationLine[GenerationPrefix.Length..], out int digits, default, CultureInfo.InvariantCulture);
        generationLine[GenerationPrefix.Length + digits] = (byte)'\n';
        body.Write(generationLine[..(GenerationPrefix.Length + digits + 1)]);
        WriteJson(body, entries);

        ReadOnlySpan<byte> covered = body.GetBuffer().AsSpan(0, (int)body.Length);
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(covered, hash);
        Span<byte> line = stackalloc byte[ChecksumLineLength];
        ChecksumPrefix.CopyTo(line);
        for (int i = 0; i < hash.Length; i++)
        {
            line[ChecksumPrefix.Length + (2 * i)] = (byte)"0123456789abcdef"[hash[i] >> 4];
            line[ChecksumPrefix.Length + (2 * i) + 1] = (byte)"0123456789abcdef"[hash[i] & 0xF];
        }
        line[^1] = (byte)'\n';
        stream.Write(line);
        stream.Write(covered);

        // A store that once held a very large value does not keep its buffer.
        if (body.Capacity > 1 << 20)
        {
            body.SetLength(0);
            body.Capacity = 0;
        }
    }

    /// <summary>The entries as a JSON object, in key order (the text of a store without its lines).</summary>
    public static void WriteJson(Stream stream, KeyValuePair<string, StoreEntry>[] entries)
    {
        using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        writer.WriteStartObject();
        Array.Sort(entries, static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        foreach ((string key, StoreEntry e) in entries)
        {
            writer.WriteStartObject(key);
            switch (e.Kind)
            {
                case StoreValueKind.Int:
                    writer.WriteNumber(IntMember, e.Int);
                    break;
                case StoreValueKind.Float when float.IsFinite(e.Float):
                    writer.WriteNumber(FloatMember, e.Float);
                    break;
                case StoreValueKind.Float:
                    // JSON has no NaN or infinity; they are kept as their names.
                    writer.WriteString(FloatMember, e.Float.ToString(CultureInfo.InvariantCulture));
                    break;
                default:
                    writer.WriteString(TextMember, e.Text);
                    break;
            }
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
    }

    /// <summary>
    /// Reads a file's bytes; false with the damage when they are no store: a checksum or a line that
    /// fails, text that is no JSON object, a key that is not UTF-8. Entries of the wrong shape are
    /// skipped and counted, the rest kept.
    /// </summary>
    public static bool TryRead(byte[] bytes, out Contents contents, out string damage)
    {
        ReadOnlyMemory<byte> text = bytes.AsSpan().StartsWith(Utf8Bom) ? bytes.AsMemory(Utf8Bom.Length) : bytes;

        // A comment opening the file is always the checksum line, so one damaged or cut short is
        // damage, never an unchecked file.
        bool isChecked = text.Span.StartsWith("//"u8);
        contents = new Contents(0, isChecked, [], 0);
        damage = string.Empty;
        try
        {
            long generation = 0;
            if (isChecked)
            {
                text = AfterGeneration(Checked(text), out generation);
            }

            using JsonDocument doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("the file is not a JSON object");
            }

            int skipped = 0;
            foreach (JsonProperty member in doc.RootElement.EnumerateObject())
            {
                if (TryReadEntry(member.Value, out StoreEntry entry))
                {
                    contents.Entries.Add(new(member.Name, entry));
                }
                else
                {
                    skipped++;
                }
            }

            contents = contents with { Generation = generation, Skipped = skipped };
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // InvalidOperationException: a key that is not UTF-8.
            damage = e.Message;
            return false;
        }
    }

    /// <summary>What follows the checksum line, checked against it.</summary>
    private static ReadOnlyMemory<byte> Checked(ReadOnlyMemory<byte> text)
    {
        ReadOnlySpan<byte> span = text.Span;
        Span<byte> expected = stackalloc byte[SHA256.HashSizeInBytes];
        if (span.Length < ChecksumLineLength || !span.StartsWith(ChecksumPrefix) || span[ChecksumLineLength - 1] != (byte)'\n'
            || Convert.FromHexString(span.Slice(ChecksumPrefix.Length, ChecksumHexLength), expected, out _, out int written) != System.Buffers.OperationStatus.Done
            || written != expected.Length)
        {
            throw new JsonException("the checksum line is damaged");
        }

        ReadOnlyMemory<byte> covered = text[ChecksumLineLength..];
        Span<byte> actual = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(covered.Span, actual);
        if (!actual.SequenceEqual(expected))
        {
            throw new JsonException("the checksum does not match the content");
        }

        return covered;
    }

    /// <summary>The JSON after the generation line; a file of the checksum line alone is generation 0.</summary>
    private static ReadOnlyMemory<byte> AfterGeneration(ReadOnlyMemory<byte> text, out long generation)
    {
        generation = 0;
        ReadOnlySpan<byte> span = text.Span;
        if (!span.StartsWith("//"u8))
        {
            return text;
        }

        int end = span[..Math.Min(span.Length, GenerationLineMax)].IndexOf((byte)'\n');
        if (!span.StartsWith(GenerationPrefix) || end < 0
            || !long.TryParse(span[GenerationPrefix.Length..end], NumberStyles.None, CultureInfo.InvariantCulture, out generation))
        {
            throw new JsonException("the generation line is damaged");
        }

        if (generation > MaxGeneration)
        {
            throw new JsonException("the generation " + generation.ToString(CultureInfo.InvariantCulture) + " is out of range");
        }

        return text[(end + 1)..];
    }

    private static bool TryReadEntry(JsonElement value, out StoreEntry entry)
    {
        entry = default;
        if (value.ValueKind != JsonValueKind.Object)
        {
            return false;
        }

        int count = 0;
        try
        {
            foreach (JsonProperty p in value.EnumerateObject())
            {
                count++;
                JsonElement v = p.Value;
                switch (p.Name)
                {
                    case IntMember when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i):
                        entry = StoreEntry.Of(i);
                        break;
                    case FloatMember when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f):
                        entry = StoreEntry.Of(f);
                        break;
                    case FloatMember when v.ValueKind == JsonValueKind.String
                        && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float named):
                        entry = StoreEntry.Of(named);
                        break;
                    case TextMember when v.ValueKind == JsonValueKind.String:
                        entry = StoreEntry.Of(v.GetString()!);
                        break;
                    default:
                        return false;
                }
            }
        }
        catch (InvalidOperationException)
        {
            // A member name or a text of bytes that are not UTF-8: this entry alone is lost.
            return false;
        }

        return count == 1;
    }
}
