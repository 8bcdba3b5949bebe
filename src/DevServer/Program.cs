/*
 * Runs the dev server from the command line until it is shut down. It exits with 0 after help or a
 * normal stop, 2 for bad arguments or settings, and 1 for an IOException such as a taken port.
 */
using Gildmere.DevServer;

DevServerSettings settings;
try
{
    (settings, var help) = DevServerSettings.FromArgs(args);
    if (help)
    {
        Console.WriteLine(DevServerSettings.Usage);
        return 0;
    }
}
catch (Exception e) when (e is ArgumentException or FileNotFoundException or InvalidDataException)
{
    Console.Error.WriteLine("error: " + e.Message);
    return 2;
}
try
{
    await using var server = await DevServerApp.StartAsync(settings);
    Console.WriteLine($"Gildmere dev server listening on {server.BaseAddress} (data: {settings.ResolvedDataDir}); Ctrl+C stops it.");
    await server.WaitForShutdownAsync();
    return 0;
}
catch (IOException e)
{
    Console.Error.WriteLine("error: " + e.Message);
    return 1;
}
