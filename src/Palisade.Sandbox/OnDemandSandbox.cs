using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Logging;

namespace Palisade.Sandbox;

/// <summary>
/// A sandbox whose address is known at once but whose server starts on the first connection to it. The port is
/// bound and listening from the start, so a client that connects early only waits in the queue while the server
/// comes up, then gets its answer. A game that never reaches the shop never pays for the web stack.
/// </summary>
public sealed class OnDemandSandbox : IAsyncDisposable
{
    private readonly SandboxOptions options;
    private readonly Action<ILoggingBuilder>? logging;
    private readonly Socket socket;
    private readonly Thread watcher;
    private readonly object gate = new();
    private Task<SandboxServer>? starting;
    private volatile bool disposed;

    private OnDemandSandbox(SandboxOptions options, Action<ILoggingBuilder>? logging, Socket socket)
    {
        this.options = options;
        this.logging = logging;
        this.socket = socket;
        Port = ((IPEndPoint)socket.LocalEndPoint!).Port;
        BaseUrl = "http://127.0.0.1:" + Port.ToString(CultureInfo.InvariantCulture);
        // Small stack: the thread only waits for a pending connection.
        watcher = new Thread(Watch, 64 * 1024) { IsBackground = true, Name = "Sandbox on demand" };
    }

    /// <summary>"http://127.0.0.1:PORT", valid before the server runs.</summary>
    public string BaseUrl { get; }

    public int Port { get; }

    /// <summary>Called once the server answers, with the time it took to start (on the thread that started it).</summary>
    public Action<TimeSpan>? Started { get; init; }

    /// <summary>Called when the server could not start; the port is closed, so clients see a refused connection.</summary>
    public Action<Exception>? Failed { get; init; }

    /// <summary>The server, once something has connected or <see cref="StartAsync"/> was called.</summary>
    public SandboxServer? Server => starting is { IsCompletedSuccessfully: true } t ? t.Result : null;

    /// <summary>Binds a free loopback port (or <see cref="SandboxOptions.Port"/>) and waits for the first connection.</summary>
    public static OnDemandSandbox Reserve(SandboxOptions options, Action<ILoggingBuilder>? logging = null,
        Action<TimeSpan>? started = null, Action<Exception>? failed = null)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(IPAddress.Loopback, options.Port));
            socket.Listen(512);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
        var sandbox = new OnDemandSandbox(options, logging, socket) { Started = started, Failed = failed };
        sandbox.watcher.Start();
        return sandbox;
    }

    /// <summary>Starts the server now if nothing has yet; every caller gets the same server.</summary>
    public Task<SandboxServer> StartAsync()
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            return starting ??= StartServer();
        }
    }

    private async Task<SandboxServer> StartServer()
    {
        var clock = Stopwatch.StartNew();
        try
        {
            // Off the caller's thread: a start asked for from the game's main thread must not hold a frame.
            var server = await Task.Run(() => SandboxServer.StartAsync(options, logging, socket)).ConfigureAwait(false);
            Started?.Invoke(clock.Elapsed);
            return server;
        }
        catch (Exception e)
        {
            // Said before the port closes, so the log has the reason by the time a waiting client fails.
            Failed?.Invoke(e);
            socket.Dispose();
            throw;
        }
    }

    private void Watch()
    {
        try
        {
            // A listening socket reads as readable once a connection waits to be accepted; nothing is accepted here.
            while (!disposed && !socket.Poll(TimeSpan.FromMilliseconds(250), SelectMode.SelectRead))
            {
            }
        }
        catch (Exception e) when (e is ObjectDisposedException or SocketException)
        {
            return;
        }
        lock (gate)
        {
            if (disposed)
            {
                return;
            }
            starting ??= StartServer();
        }
        // Failures are reported through Failed; nothing waits on this task here.
        starting.ContinueWith(t => _ = t.Exception, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously);
    }

    public async ValueTask DisposeAsync()
    {
        Task<SandboxServer>? started;
        lock (gate)
        {
            if (disposed)
            {
                return;
            }
            disposed = true;
            started = starting;
        }
        if (started is null)
        {
            // The watcher's wait ends within its poll interval and sees the flag.
            socket.Dispose();
            return;
        }
        SandboxServer server;
        try
        {
            server = await started.ConfigureAwait(false);
        }
        catch (Exception)
        {
            return; // reported through Failed when it happened
        }
        await server.DisposeAsync().ConfigureAwait(false);
    }
}
