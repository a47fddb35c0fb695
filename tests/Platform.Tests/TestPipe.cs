using System.Runtime.InteropServices;

namespace Platform.Tests;

/// <summary>A pipe of a test's own: its reading and writing ends, filled to the brim or read out on demand.</summary>
internal sealed partial class TestPipe : IDisposable
{
    private const int GetFlags = 3;
    private const int SetFlags = 4;
    private const int NonBlocking = 0x800;

    public TestPipe()
    {
        Span<int> ends = stackalloc int[2];
        Assert.Equal(0, MakePipe(ends));
        (Reader, Writer) = (ends[0], ends[1]);
    }

    public int Reader { get; }

    public int Writer { get; private set; }

    /// <summary>The reading end no longer waits for something to read (as the drain's is set).</summary>
    public void ReadWithoutWaiting() =>
        Assert.Equal(0, Control(Reader, SetFlags, Control(Reader, GetFlags, 0) | NonBlocking));

    /// <summary>Writes the text whole.</summary>
    public void Say(string text) => Say(System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Writes the bytes whole.</summary>
    public unsafe void Say(byte[] bytes)
    {
        fixed (byte* start = bytes)
        {
            for (var at = 0; at < bytes.Length;)
            {
                var written = Write(Writer, start + at, (nuint)(bytes.Length - at));
                Assert.True(written > 0);
                at += (int)written;
            }
        }
    }

    /// <summary>The writing end closed: the reader sees the pipe's end.</summary>
    public void CloseWriter()
    {
        if (Writer >= 0)
        {
            Close(Writer);
            Writer = -1;
        }
    }

    /// <summary>The writing end filled to the brim (a reader that stopped reading).</summary>
    public unsafe void Fill()
    {
        Assert.Equal(0, Control(Writer, SetFlags, Control(Writer, GetFlags, 0) | NonBlocking));
        byte* block = stackalloc byte[4096];
        while (Write(Writer, block, 4096) > 0 || Write(Writer, block, 1) > 0)
        {
        }

        Assert.Equal(0, Control(Writer, SetFlags, Control(Writer, GetFlags, 0) & ~NonBlocking));
    }

    /// <summary>Reads what the pipe holds, up to the count, without waiting for more.</summary>
    public unsafe string Drain(int most = int.MaxValue)
    {
        Assert.Equal(0, Control(Reader, SetFlags, Control(Reader, GetFlags, 0) | NonBlocking));
        var read = new List<byte>();
        byte* block = stackalloc byte[4096];
        for (nint n; read.Count < most && (n = Read(Reader, block, (nuint)Math.Min(4096, most - read.Count))) > 0;)
        {
            read.AddRange(new ReadOnlySpan<byte>(block, (int)n).ToArray());
        }

        return System.Text.Encoding.UTF8.GetString([.. read]);
    }

    public void Dispose()
    {
        Close(Reader);
        CloseWriter();
    }

    /// <summary>write(2) for a stand-in that passes some bytes on.</summary>
    [LibraryImport("libc", EntryPoint = "write")]
    public static unsafe partial nint Write(int fd, byte* buffer, nuint count);

    [LibraryImport("libc", EntryPoint = "pipe")]
    private static partial int MakePipe(Span<int> ends);

    [LibraryImport("libc", EntryPoint = "fcntl")]
    private static partial int Control(int fd, int command, int flags);

    [LibraryImport("libc", EntryPoint = "read")]
    private static unsafe partial nint Read(int fd, byte* buffer, nuint count);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
