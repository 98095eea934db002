/*
 * Sits between Npgsql and the database so a test can break the connection at will. Accept opens a
 * Unix socket to the database for each client and starts two pumps, one for each direction; both
 * sockets are kept in a shared set that Cut closes and empties. Restore starts a new listener and
 * accept loop on the port used before, so the connection string stays valid across a cut.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Quorvex.Maker.Tests.Support;

/// <summary>
/// A TCP port on 127.0.0.1 that passes connections through to the test PostgreSQL's Unix socket. <see cref="Cut"/>
/// drops every connection and refuses new ones, as a database that went away; <see cref="Restore()"/> brings it back.
/// </summary>
public sealed class PostgresProxy : IAsyncDisposable
{
    private readonly string socketPath;
    private readonly ConcurrentDictionary<Socket, byte> open = new();
    private TcpListener? listener;
    private Task accepting = Task.CompletedTask;

    public PostgresProxy(string connectionString)
    {
        var target = new NpgsqlConnectionStringBuilder(connectionString);
        // Host must be the folder of the Unix socket, not a network name: "/tmp" with port 5432
        // gives "/tmp/.s.PGSQL.5432".
        socketPath = Path.Combine(target.Host!, $".s.PGSQL.{target.Port}");
        ConnectionString = new NpgsqlConnectionStringBuilder(connectionString) { Host = "127.0.0.1" }.ToString();
        // The free port is known only after this call, so the port goes into the connection string
        // in a second step.
        Restore(0);
        ConnectionString = new NpgsqlConnectionStringBuilder(ConnectionString) { Port = Port }.ToString();
    }

    /// <summary>The connection string through the proxy.</summary>
    public string ConnectionString { get; }

    public int Port { get; private set; }

    public void Cut()
    {
        // The listener goes first, so new connections are refused before the open ones are closed.
        // Closing a socket also ends the pump waiting on it.
        listener?.Stop();
        listener = null;
        foreach (var socket in open.Keys)
        {
            socket.Close();
        }
        open.Clear();
    }

    public void Restore() => Restore(Port);

    public async ValueTask DisposeAsync()
    {
        Cut();
        // The empty continuation waits for the accept loop without rethrowing, even when that loop
        // ended with an exception.
        await accepting.ContinueWith(_ => { }, TaskScheduler.Default);
    }

    private void Restore(int port)
    {
        var started = new TcpListener(IPAddress.Loopback, port);
        // Lets the same port be bound again while connections from before a cut still linger in
        // the system; it must be set before Start, which binds.
        started.Server.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        started.Start();
        Port = ((IPEndPoint)started.LocalEndpoint).Port;
        listener = started;
        accepting = Accept(started);
    }

    private async Task Accept(TcpListener from)
    {
        while (true)
        {
            Socket client;
            try
            {
                client = await from.AcceptSocketAsync();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }
            var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            await server.ConnectAsync(new UnixDomainSocketEndPoint(socketPath));
            // The dictionary serves as a concurrent set; the byte value carries nothing.
            open[client] = 0;
            open[server] = 0;
            _ = Pump(client, server);
            _ = Pump(server, client);
        }
    }

    private static async Task Pump(Socket from, Socket to)
    {
        var buffer = new byte[16 * 1024];
        try
        {
            int read;
            while ((read = await from.ReceiveAsync(buffer)) > 0)
            {
                await to.SendAsync(buffer.AsMemory(0, read));
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // Cut, or the other side closed.
        }
        // Closing both sockets also ends the pump of the other direction, so a pair goes down
        // together. The set still holds them until the next Cut, where closing them again does no
        // harm.
        from.Close();
        to.Close();
    }
}
