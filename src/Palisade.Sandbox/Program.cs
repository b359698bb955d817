/*
 * Starts the sandbox server from the command line and keeps it running until Ctrl+C or process
 * exit. Arguments and the message key are checked first, and a bad one ends the run with exit code
 * 2 before any server starts; a normal stop returns 0.
 */
using System.Globalization;
using Microsoft.Extensions.Logging;
using Palisade.Sandbox;

// Runs the sandbox alone: dotnet run --project src/Palisade.Sandbox -- --port N --data-dir DIR
// Keys come from the environment (PALISADE_AUTH_KEY, PALISADE_MESSAGE_ENCRYPT_KEY, PALISADE_PAYCENTER_APP_KEY,
// PALISADE_PAYCENTER_APP_SECRET), never from the command line.
var port = 0;
string? dataDir = null;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // A missing or invalid value fails the guard and falls to default, so "--port 70000" is
        // reported as unexpected argument '--port'. An explicit 0 is refused too, though port
        // stays 0 when the option is left out.
        case "--port" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p is > 0 and < 65536:
            port = p;
            i++;
            break;
        case "--data-dir" when i + 1 < args.Length:
            dataDir = args[++i];
            break;
        default:
            Console.Error.WriteLine($"unexpected argument '{args[i]}'");
            Console.Error.WriteLine("usage: Palisade.Sandbox --port N --data-dir DIR");
            return 2;
    }
}
if (dataDir is null)
{
    Console.Error.WriteLine("usage: Palisade.Sandbox --port N --data-dir DIR");
    return 2;
}
var messageKey = Environment.GetEnvironmentVariable("PALISADE_MESSAGE_ENCRYPT_KEY") ?? "";
// Counts bytes, not characters: sixteen "é" make 32 bytes and pass. An unset or empty key skips
// the check.
if (messageKey.Length > 0 && System.Text.Encoding.UTF8.GetByteCount(messageKey) is not (16 or 24 or 32))
{
    Console.Error.WriteLine("PALISADE_MESSAGE_ENCRYPT_KEY must be 16, 24 or 32 bytes in UTF-8");
    return 2;
}
await using var server = await SandboxServer.StartAsync(new SandboxOptions
{
    Port = port,
    DataDir = Path.GetFullPath(dataDir),
    AuthKey = Environment.GetEnvironmentVariable("PALISADE_AUTH_KEY") ?? "",
    MessageEncryptKey = messageKey,
    PayCenterAppKey = Environment.GetEnvironmentVariable("PALISADE_PAYCENTER_APP_KEY") ?? "",
    PayCenterAppSecret = Environment.GetEnvironmentVariable("PALISADE_PAYCENTER_APP_SECRET") ?? "",
}, logging => logging.AddSimpleConsole().SetMinimumLevel(LogLevel.Warning));
Console.WriteLine($"Palisade sandbox listening on {server.BaseUrl} (data: {Path.GetFullPath(dataDir)})");
var done = new TaskCompletionSource();
Console.CancelKeyPress += (_, e) =>
{
    // Stops the runtime from killing the process, so the await below completes and the server is
    // disposed on return.
    e.Cancel = true;
    done.TrySetResult();
};
// ProcessExit can follow Ctrl+C, and TrySetResult tolerates the second call where SetResult would
// throw.
AppDomain.CurrentDomain.ProcessExit += (_, _) => done.TrySetResult();
await done.Task;
return 0;
