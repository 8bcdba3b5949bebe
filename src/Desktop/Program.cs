/*
 * Parses the flags, answers help or version without starting the app, and otherwise exits with
 * DesktopApp.Run's result; bad arguments exit with 2.
 */
using Gildmere.Desktop;

DesktopOptions options;
try
{
    options = DesktopOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine("error: " + e.Message);
    return 2;
}
if (options.ShowHelp)
{
    Console.WriteLine(DesktopOptions.Usage);
    return 0;
}
if (options.ShowVersion)
{
    Console.WriteLine("Gildmere client " + DesktopApp.ClientVersion);
    return 0;
}
return DesktopApp.Run(options);
