using Pitwall.LocalBackend;

// Runs the backend alone: dotnet run --project src/LocalBackend -- --data DIR --port N --world-seed S [--no-social-sign-in] [--dev]
string dataDirectory = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Pitwall", "LocalBackend");
int port = 0;
long worldSeed = LocalBackendOptions.DEFAULT_WORLD_SEED;
bool standInSocialSignIn = true;
bool development = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--data" when i + 1 < args.Length:
            dataDirectory = args[++i];
            break;
        case "--port" when i + 1 < args.Length && int.TryParse(args[i + 1], out int p) && p is >= 0 and <= 65535:
            port = p;
            i++;
            break;
        case "--world-seed" when i + 1 < args.Length && long.TryParse(args[i + 1], out long seed):
            worldSeed = seed;
            i++;
            break;
        case "--no-social-sign-in":
            standInSocialSignIn = false;
            break;
        case "--dev":
            development = true;
            break;
        default:
            Console.Error.WriteLine("Usage: LocalBackend [--data DIR] [--port N] [--world-seed S] [--no-social-sign-in] [--dev]   (unknown or bad argument: " + args[i] + ")");
            return 2;
    }
}

LocalBackendHost host;
try
{
    host = await LocalBackendHost.StartAsync(new LocalBackendOptions
    {
        DataDirectory = dataDirectory, Port = port, WorldSeed = worldSeed, StandInSocialSignIn = standInSocialSignIn, Development = development,
    });
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or Microsoft.Data.Sqlite.SqliteException)
{
    // A port in use, a data folder it may not write, a broken seed file: say which, without a stack.
    Console.Error.WriteLine("LocalBackend could not start: " + e.Message);
    return 1;
}
await using var running = host;
var done = new TaskCompletionSource();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    done.TrySetResult();
};
// SIGTERM stops it cleanly too: sockets close and their on-disconnect writes are applied.
using var terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, context =>
{
    context.Cancel = true;
    done.TrySetResult();
});
Console.WriteLine("LocalBackend admin token: " + host.AdminToken);
Console.WriteLine("LocalBackend listening on " + host.Url);
await done.Task;
return 0;
