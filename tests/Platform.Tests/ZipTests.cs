/*
 * Checks PasswordZip from both ends: archives written by WriteText or by SharpZipLib's own
 * ZipOutputStream are read back through TryReadFirstEntryText, from a byte array or a stream. The
 * tests pin three outcomes: a readable first entry gives true and its text, an archive with no
 * entry gives true and the empty text, and bad input gives false. Read shortens the byte array
 * calls, and TrickleStream plays a slow source that can't seek. Archives are built in memory, so
 * the tests share no state.
 */
using System.Buffers.Binary;
using System.Text;
using ICSharpCode.SharpZipLib.Zip;
using Platform.Data;

namespace Platform.Tests;

public sealed class ZipTests
{
    private const string Password = "1234567890ab";

    /// <summary>
    /// Hands back the text even when the read fails, so a test can check text, flag and error from
    /// a single call.
    /// </summary>
    private static string Read(byte[] archive, string password, out bool ok, out string error)
    {
        ok = PasswordZip.TryReadFirstEntryText(archive, password, out string text, out error);
        return text;
    }

    [Fact]
    public void A_protected_archive_reads_back_and_carries_its_sizes_in_the_local_header()
    {
        // The accented and Japanese letters take more bytes in UTF-8 than they have chars (3 more
        // for the first three, 6 more for the last three), so a size counted in chars would be 9
        // too small and fail the size check below.
        const string text = "8/8/8/8/8/8/R7/k1K5 w - - 0 1\r\n\r\nüñï 日本語\n";
        byte[] archive = PasswordZip.WriteText("level_0.txt", text, Password);

        // Local header: signature, version, flags (bit 0 encrypted, bit 3 data descriptor), ...
        Assert.Equal(0x04034b50u, BinaryPrimitives.ReadUInt32LittleEndian(archive));
        ushort flags = BinaryPrimitives.ReadUInt16LittleEndian(archive.AsSpan(6));
        Assert.Equal(1, flags & 1);
        // With bit 3 clear, the CRC and sizes must stand in the local header itself, which the
        // next three checks read at their fixed offsets.
        Assert.Equal(0, flags & 8);
        Assert.NotEqual(0u, BinaryPrimitives.ReadUInt32LittleEndian(archive.AsSpan(14))); // CRC
        Assert.NotEqual(0u, BinaryPrimitives.ReadUInt32LittleEndian(archive.AsSpan(18))); // compressed size
        Assert.Equal((uint)Encoding.UTF8.GetByteCount(text), BinaryPrimitives.ReadUInt32LittleEndian(archive.AsSpan(22)));

        Assert.Equal(text, Read(archive, Password, out bool ok, out string error));
        Assert.True(ok, error);
    }

    [Fact]
    public void Only_the_first_entry_is_read_and_a_stream_is_read_from_its_start()
    {
        using var output = new MemoryStream();
        // IsStreamOwner is false so that output outlives the writer. The writer must be disposed
        // before output is read, because that is when the central directory is written.
        using (var zip = new ZipOutputStream(output) { IsStreamOwner = false, Password = Password })
        {
            foreach ((string name, string body) in new[] { ("first", "one"), ("second", "two") })
            {
                zip.PutNextEntry(new ZipEntry(name));
                byte[] bytes = Encoding.UTF8.GetBytes(body);
                zip.Write(bytes, 0, bytes.Length);
                zip.CloseEntry();
            }
        }
        output.Position = output.Length; // a caller may hand it over at any position
        // Arguments are evaluated left to right, so error is already set by the call when it is
        // passed as the failure message.
        Assert.True(PasswordZip.TryReadFirstEntryText(output, Password, out string text, out string error), error);
        Assert.Equal("one", text);
    }

    [Fact]
    public void An_entry_larger_than_one_read_buffer_is_read_whole()
    {
        var random = new Random(7);
        var builder = new StringBuilder();
        // A step adds one letter and, about one time in ten, a line break, so the text ends at
        // 300,000 or 300,001 characters, all of them ASCII and so one byte each.
        while (builder.Length < 300_000)
        {
            builder.Append((char)('a' + random.Next(26))).Append(random.Next(10) == 0 ? "\n" : "");
        }
        string text = builder.ToString();
        byte[] data = Encoding.UTF8.GetBytes(text);

        var crc = new ICSharpCode.SharpZipLib.Checksum.Crc32();
        crc.Update(data);
        using var output = new MemoryStream();
        using (var zip = new ZipOutputStream(output) { IsStreamOwner = false, Password = Password })
        {
            // A stored entry has its size and CRC set before the data, and the CRC is taken over
            // the plain bytes, not the encrypted ones.
            zip.PutNextEntry(new ZipEntry("TeachConfig.json") { CompressionMethod = CompressionMethod.Stored, Size = data.Length, Crc = crc.Value });
            zip.Write(data, 0, data.Length);
            zip.CloseEntry();
        }
        byte[] stored = output.ToArray();
        byte[] deflated = PasswordZip.WriteText("TeachConfig.json", text, Password);

        // Both archives go through the array overload and then the stream overload; at 333 bytes a
        // read, the stored one needs more than 900 reads, so a reader that takes one short read
        // for the whole entry fails here.
        foreach (byte[] archive in new[] { stored, deflated })
        {
            Assert.Equal(text, Read(archive, Password, out bool ok, out string error));
            Assert.True(ok, error);
            // A source that hands out a few hundred bytes per read and cannot seek.
            Assert.True(PasswordZip.TryReadFirstEntryText(new TrickleStream(archive), Password, out string trickled, out error), error);
            Assert.Equal(text, trickled);
        }
    }

    private sealed class TrickleStream(byte[] data) : Stream
    {
        private int _position;

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        /// <summary>
        /// Length, Position and Seek throw instead of giving a made-up answer, so a reader has to
        /// work from forward reads alone.
        /// </summary>
        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        public override int Read(byte[] buffer, int offset, int count)
        {
            // Takes the smallest of the request, 333 and what is left. An array of 700 bytes comes
            // out as 333, 333 and 34, then 0, which tells the reader the stream has ended.
            int n = Math.Min(Math.Min(count, 333), data.Length - _position);
            Array.Copy(data, _position, buffer, offset, n);
            _position += n;
            return n;
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    [Fact]
    public void A_wrong_password_fails_with_the_empty_text()
    {
        byte[] archive = PasswordZip.WriteText("level_1.txt", "some puzzle lines", Password);
        // The first candidate differs from the right password in its last character only, so a
        // near miss must fail as surely as an empty or unrelated one.
        foreach (string wrong in new[] { "1234567890ac", "", "0000000000aa" })
        {
            Assert.Equal("", Read(archive, wrong, out bool ok, out string error));
            Assert.False(ok);
            Assert.NotEmpty(error);
        }
    }

    [Fact]
    public void An_archive_without_entries_gives_true_and_the_empty_text()
    {
        using var output = new MemoryStream();
        using (var zip = new ZipOutputStream(output) { IsStreamOwner = false, Password = Password })
        {
            // Finishing with no entry put still leaves a valid archive. Here the empty text comes
            // with true, so only the flag tells this case from a failed read.
            zip.Finish();
        }
        Assert.Equal("", Read(output.ToArray(), Password, out bool ok, out string error));
        Assert.True(ok, error);
    }

    [Fact]
    public void A_first_entry_without_a_name_gives_false()
    {
        using var output = new MemoryStream();
        // The writer's name cleaning would refuse an empty name.
        using (var zip = new ZipOutputStream(output) { IsStreamOwner = false, Password = Password, NameTransform = null })
        {
            zip.PutNextEntry(new ZipEntry(""));
            zip.Write("text"u8.ToArray(), 0, 4);
            zip.CloseEntry();
        }
        byte[] archive = output.ToArray();
        // Makes sure the writer really stored an empty name; otherwise the false below could have
        // another cause.
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(archive.AsSpan(26))); // name length in the local header
        Assert.Equal("", Read(archive, Password, out bool ok, out string error));
        Assert.False(ok);
        Assert.NotEmpty(error);
    }

    [Fact]
    public void Missing_truncated_or_foreign_bytes_give_false()
    {
        var random = new Random(3);
        // Random letters compress poorly, to roughly 1,200 bytes for 2,000 letters, so the first
        // third of the archive ends inside the entry's data and lacks the central directory.
        string lines = string.Concat(Enumerable.Range(0, 2000).Select(_ => (char)('a' + random.Next(26))));
        byte[] archive = PasswordZip.WriteText("level_2.txt", lines, Password);
        // The casts choose between the byte array and the stream overload, since a bare null would
        // fit both.
        Assert.False(PasswordZip.TryReadFirstEntryText((byte[]?)null, Password, out _, out _));
        Assert.False(PasswordZip.TryReadFirstEntryText((Stream?)null, Password, out _, out _));
        Assert.False(PasswordZip.TryReadFirstEntryText(archive[..(archive.Length / 3)], Password, out string text, out _));
        Assert.Equal("", text);
        Assert.False(PasswordZip.TryReadFirstEntryText("not a zip archive at all"u8.ToArray(), Password, out _, out _));
    }
}
