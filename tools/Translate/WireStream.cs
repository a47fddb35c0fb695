namespace Translate;

/// <summary>
/// The plain-text connection under one request, as the HTTP client reads it: every byte is counted
/// and the head of the answer kept. The client stops reading a body at its announced length and
/// drops what follows unseen; this sets the body that came against that length.
/// </summary>
internal sealed class WireStream : Stream
{
    // Beyond the client's own limit for the headers of an answer.
    private const int HeadLimit = (64 * 1024) + 4;

    private readonly Stream inner;
    private readonly byte[] head = new byte[HeadLimit];
    private int headLength;
    private long received;
    private int released;

    public WireStream(Stream inner) => this.inner = inner;

    /// <summary>The bytes that came after the head of the final answer; -1 while that head is not in whole.</summary>
    public long BodyReceived
    {
        get
        {
            int end = HeadEnd();
            return end < 0 ? -1 : received - end;
        }
    }

    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    /// <summary>
    /// Reads on past what the client took, once it has let the connection go, until the sender
    /// closes, stays quiet for <paramref name="quiet"/>, or more than <paramref name="limit"/> body
    /// bytes have come.
    /// </summary>
    public async Task DrainAsync(long limit, TimeSpan quiet, CancellationToken token)
    {
        byte[] chunk = new byte[16384];
        while (BodyReceived <= limit)
        {
            using var wait = CancellationTokenSource.CreateLinkedTokenSource(token);
            wait.CancelAfter(quiet);
            try
            {
                if (await ReadAsync(chunk, wait.Token).ConfigureAwait(false) == 0)
                {
                    return;
                }
            }
            catch (OperationCanceledException) when (!token.IsCancellationRequested)
            {
                return;
            }
        }
    }

    /// <summary>Closes the connection; the client's own dispose leaves it open for <see cref="DrainAsync"/>.</summary>
    public void Release()
    {
        // Called from the time-out's callback as well as after the request.
        if (Interlocked.Exchange(ref released, 1) == 0)
        {
            inner.Dispose();
        }
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        int n = inner.Read(buffer);
        Record(buffer[..n]);
        return n;
    }

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        int n = await inner.ReadAsync(buffer, cancellationToken).ConfigureAwait(false);
        Record(buffer.Span[..n]);
        return n;
    }

    public override void Write(byte[] buffer, int offset, int count) => inner.Write(buffer, offset, count);

    public override void Write(ReadOnlySpan<byte> buffer) => inner.Write(buffer);

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        inner.WriteAsync(buffer, offset, count, cancellationToken);

    public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default) =>
        inner.WriteAsync(buffer, cancellationToken);

    public override void Flush() => inner.Flush();

    public override Task FlushAsync(CancellationToken cancellationToken) => inner.FlushAsync(cancellationToken);

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    private void Record(ReadOnlySpan<byte> bytes)
    {
        received += bytes.Length;
        int keep = Math.Min(bytes.Length, head.Length - headLength);
        bytes[..keep].CopyTo(head.AsSpan(headLength));
        headLength += keep;
    }

    // The end of the head of the final answer: interim 1xx answers come before it.
    private int HeadEnd()
    {
        ReadOnlySpan<byte> seen = head.AsSpan(0, headLength);
        int start = 0;
        while (true)
        {
            int blank = seen[start..].IndexOf("\r\n\r\n"u8);
            if (blank < 0)
            {
                return -1;
            }

            int end = start + blank + 4;
            ReadOnlySpan<byte> status = seen[start..end];
            bool interim = status.Length > 12 && status.StartsWith("HTTP/1."u8) && status[9] == (byte)'1' && !status[9..12].SequenceEqual("101"u8);
            if (!interim)
            {
                return end;
            }

            start = end;
        }
    }
}
