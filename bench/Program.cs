/*
 * Hands the command line to DownloadProcesses when the first argument is one of its two commands,
 * and otherwise, also when empty, to BenchmarkDotNet's switcher.
 */
using System.Reflection;
using BenchmarkDotNet.Running;
using Gildmere.Bench;

return args switch
{
    [DownloadProcesses.Command, .. var rest] => await DownloadProcesses.RunAsync(rest),
    [DownloadProcesses.FetchCommand, .. var rest] => await DownloadProcesses.FetchAsync(rest),
    _ => Run(args),
};

static int Run(string[] args)
{
    BenchmarkSwitcher.FromAssembly(Assembly.GetExecutingAssembly()).Run(args);
    return 0;
}
