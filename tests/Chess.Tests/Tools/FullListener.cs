using System.Net;
using System.Net.Sockets;

namespace Chess.Tests.Tools;

/// <summary>
/// A port on 127.0.0.1 whose connections never complete: it listens with no room in its queue of
/// connections waiting to be accepted, fills that queue itself and accepts none, so the system
/// drops every further attempt to connect and the caller's connect waits.
/// </summary>
internal sealed class FullListener : IDisposable
{
    private readonly Socket listener = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    private readonly List<Socket> fillers = [];

    public FullListener()
    {
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(0);
        var end = (IPEndPoint)listener.LocalEndPoint!;
        Address = "http://127.0.0.1:" + end.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);

        // The queue holds one or two connections, as the system sizes it; it is full once an
        // attempt no longer completes at once.
        for (int i = 0; i < 8; i++)
        {
            var filler = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { Blocking = false };
            fillers.Add(filler);
            try
            {
                filler.Connect(end);
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.WouldBlock)
            {
            }

            // Writable once connected; the attempt is given up after half a second.
            if (!filler.Poll(TimeSpan.FromMilliseconds(500), SelectMode.SelectWrite))
            {
                return;
            }
        }

        throw new InvalidOperationException("the queue of connections to accept never filled");
    }

    public string Address { get; }

    public void Dispose()
    {
        fillers.ForEach(f => f.Dispose());
        listener.Dispose();
    }
}
