/*
 * Checks a sandbox that holds its port from Reserve on but starts its server only when someone
 * connects. The three tests cover a start caused by real requests, disposal before any connection,
 * and a start that fails. Server stays null until a start succeeds, and the started and failed
 * callbacks report the outcome. After disposal or a failed start, Refused checks that the port has
 * been let go.
 */
using System.Net.Sockets;
using Palisade.Payment;

namespace Palisade.Sandbox.Tests;

public class OnDemandSandboxTests
{
    /// <summary>
    /// Only makes up a path and creates nothing, because the tests take the folder's absence as
    /// proof that no server has started.
    /// </summary>
    private static string NewDir() => Path.Combine(Path.GetTempPath(), "palisade-sandbox-tests", Guid.NewGuid().ToString("N"));

    private static SandboxOptions Options(string dir) => new()
    {
        DataDir = dir,
        AuthKey = "on-demand-auth",
        PayCenterAppKey = Host.PayCenterAppKey,
        PayCenterAppSecret = Host.PayCenterAppSecret,
    };

    /// <summary>
    /// The payment centre key and secret must equal those in Options for the signed queries to be
    /// accepted; the Client constructor does not set them.
    /// </summary>
    private static Client PayCenterClient(string baseUrl)
    {
        var client = new Client(baseUrl, "on-demand-auth");
        client.Config.payCenterAppKey = Host.PayCenterAppKey;
        client.Config.payCenterAppSecret = Host.PayCenterAppSecret;
        client.World.Spawn(new Palisade.Engine.GameObject("PayCenterManager").With(new PayCenterManager()));
        return client;
    }

    /// <summary>
    /// The probe is itself a connection, so on a reserved sandbox still waiting for its first one
    /// it would trigger the start. Call it only after disposal or a failed start.
    /// </summary>
    private static bool Refused(int port)
    {
        try
        {
            using var tcp = new TcpClient();
            tcp.Connect("127.0.0.1", port);
            return false;
        }
        catch (SocketException)
        {
            return true;
        }
    }

    [Fact]
    public async Task Nothing_runs_before_the_first_connection_and_the_requests_that_started_it_are_answered()
    {
        var dir = NewDir();
        // Counted with Interlocked and read with Volatile because the callback may run on another
        // thread.
        var starts = 0;
        var sandbox = OnDemandSandbox.Reserve(Options(dir), started: _ => Interlocked.Increment(ref starts));
        var port = sandbox.Port;
        try
        {
            Assert.Equal("http://127.0.0.1:" + port, sandbox.BaseUrl);
            Assert.Null(sandbox.Server);
            Assert.False(Directory.Exists(dir), "the sandbox opened its database before anyone asked");

            // Two signed queries on their way while the server is still starting: both wait and get real answers.
            var client = PayCenterClient(sandbox.BaseUrl);
            var heard = new List<string>();
            new QueryOrderRequest("PCa", heard.Add).Get();
            new QueryOrderRequest("PCb", heard.Add).Get();
            Assert.True(client.StepUntil(() => heard.Count == 2));
            // This answer can only come from a running server that looked the order up, so the
            // queries were not just accepted and dropped.
            Assert.Equal(2, heard.Count(h => h.Contains("unknown order_no", StringComparison.Ordinal)));
            Assert.NotNull(sandbox.Server);
            Assert.Equal(2, sandbox.Server!.Faults.Hits("client/orders/query"));
            Assert.Equal(1, Volatile.Read(ref starts));
            // Asking again after the start returns the running server and does not launch a second
            // one.
            Assert.Same(sandbox.Server, await sandbox.StartAsync());
            Assert.True(File.Exists(Path.Combine(dir, "sandbox.db")));
        }
        finally
        {
            // The server goes first, since its database lies in the folder deleted next.
            await sandbox.DisposeAsync();
            Directory.Delete(dir, recursive: true);
        }
        Assert.True(Refused(port), "the port still answers after the sandbox was disposed");
    }

    [Fact]
    public async Task Disposed_before_anyone_connected_it_frees_its_port_and_never_starts()
    {
        var dir = NewDir();
        var starts = 0;
        var sandbox = OnDemandSandbox.Reserve(Options(dir), started: _ => Interlocked.Increment(ref starts));
        await sandbox.DisposeAsync();
        Assert.True(Refused(sandbox.Port));
        Assert.Equal(0, starts);
        Assert.False(Directory.Exists(dir));
        // Disposal is final: a later explicit start throws and does not bring the server up.
        await Assert.ThrowsAsync<ObjectDisposedException>(sandbox.StartAsync);
    }

    [Fact]
    public async Task A_sandbox_that_cannot_start_says_why_and_the_waiting_request_fails_instead_of_hanging()
    {
        // The data folder's parent is a file: the database cannot be made.
        var blocker = Path.GetTempFileName();
        Exception? failure = null;
        var sandbox = OnDemandSandbox.Reserve(Options(Path.Combine(blocker, "sandbox")), failed: e => failure = e);
        try
        {
            // A request left hanging would end at this timeout as a cancelled task, not as the
            // HttpRequestException expected below, so the two outcomes stay apart.
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(20) };
            await Assert.ThrowsAsync<HttpRequestException>(() => http.GetStringAsync(sandbox.BaseUrl + "/sandbox/paycenter"));
            // The failure must have been reported by the time the waiting request breaks off, as
            // nothing here waits for the callback.
            Assert.IsAssignableFrom<IOException>(failure);
            Assert.Null(sandbox.Server);
            // Checked before disposal: the failed start itself has to give up the port.
            Assert.True(Refused(sandbox.Port));
        }
        finally
        {
            await sandbox.DisposeAsync();
            File.Delete(blocker);
        }
    }
}
