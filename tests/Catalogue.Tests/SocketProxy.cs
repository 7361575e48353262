/*
 * Listens on a Unix socket in a temporary folder, opens a connection to the server's socket for
 * each client it accepts, and copies bytes both ways. The constructor calls Mend, which binds the
 * socket and starts the accept loop. Cut disposes the listener and the open sockets, which ends
 * the loop and the pumps through exceptions they catch. Mend may then be called again on the same
 * path.
 */
using System.Net.Sockets;

namespace Catalogue.Tests;

/// <summary>
/// A stand-in for the network between the service and PostgreSQL: passes connections on from a socket in a folder of
/// its own to the server's socket, until it is cut (every connection dropped, new ones refused) and mended.
/// </summary>
public sealed class SocketProxy : IDisposable
{
    /// <summary>
    /// PostgreSQL clients that are given a folder as host look in it for a socket of this name,
    /// which carries the port.
    /// </summary>
    private const string SocketName = ".s.PGSQL.5432";
    private readonly string _server;
    /// <summary>
    /// Both ends of the connections accepted since the last cut. The accept loop adds and Cut
    /// empties, under a lock on the list.
    /// </summary>
    private readonly List<Socket> _open = [];
    private Socket? _listener;

    public SocketProxy(string serverDir)
    {
        _server = Path.Combine(serverDir, SocketName);
        Dir = Path.Combine(Path.GetTempPath(), "catalogue-proxy-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Dir);
        Mend();
    }

    /// <summary>The folder to name as the connection's host.</summary>
    public string Dir { get; }

    public void Mend()
    {
        var path = Path.Combine(Dir, SocketName);
        // Binding fails while a file of this name exists. Deleting one that is not there does
        // nothing.
        File.Delete(path);
        var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        listener.Bind(new UnixDomainSocketEndPoint(path));
        listener.Listen(64);
        _listener = listener;
        // The loop holds the local listener and not the field, so after a cut it ends with its own
        // listener and cannot take over one made by a later Mend.
        _ = Task.Run(async () =>
        {
            while (true)
            {
                Socket client;
                try { client = await listener.AcceptAsync(); }
                catch (Exception e) when (e is SocketException or ObjectDisposedException) { return; }
                var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                // When the server refuses, this client is dropped and the loop goes on to the
                // next.
                try { await server.ConnectAsync(new UnixDomainSocketEndPoint(_server)); }
                catch (SocketException) { client.Dispose(); server.Dispose(); continue; }
                lock (_open) _open.AddRange([client, server]);
                _ = Pump(client, server);
                _ = Pump(server, client);
            }
        });
    }

    private static async Task Pump(Socket from, Socket to)
    {
        var buffer = new byte[16 * 1024];
        try
        {
            int n;
            while ((n = await from.ReceiveAsync(buffer)) > 0) await to.SendAsync(buffer.AsMemory(0, n));
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        // Shutting down the other socket makes the opposite pump's receive end as well, so a close
        // on one side reaches the other.
        try { to.Shutdown(SocketShutdown.Both); } catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
    }

    public void Cut()
    {
        _listener?.Dispose();
        _listener = null;
        File.Delete(Path.Combine(Dir, SocketName));
        lock (_open)
        {
            foreach (var s in _open) s.Dispose();
            _open.Clear();
        }
    }

    public void Dispose()
    {
        Cut();
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
