/*
 * Runs the server until Ctrl+C and reports through the exit code: 2 for bad options, 1 when
 * starting fails with an IOException, 0 after help or a normal stop.
 */
using Korvane.AdServer;

if (!AdServerOptions.TryParse(args, out var options, out var error))
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(AdServerOptions.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(AdServerOptions.Usage);
    return 0;
}

using var stop = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) =>
{
    // Keeps the process alive so the server below is disposed.
    e.Cancel = true;
    stop.Cancel();
};
AdServerApp server;
try
{
    server = await AdServerApp.StartAsync(options, Console.Out, stop.Token);
}
catch (IOException e)
{
    Console.Error.WriteLine($"cannot listen on 127.0.0.1:{options.Port}: {e.Message}");
    return 1;
}
await using (server)
{
    try
    {
        await Task.Delay(Timeout.Infinite, stop.Token);
    }
    catch (OperationCanceledException)
    {
    }
}
return 0;
