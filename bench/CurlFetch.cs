using System.Diagnostics;
using System.Text;
using Gildmere.Engine.Content;

namespace Gildmere.Bench;

/// <summary>The baseline client: curl fetching a catalog's bundles four at a time into a folder.</summary>
public static class CurlFetch
{
    /// <summary>The curl process for the bundles; its URL list goes in a config file, as 10 000 URLs do not fit a command line.</summary>
    public static ProcessStartInfo StartInfo(string rootUrl, CatalogBody catalog, string target)
    {
        Directory.CreateDirectory(target);
        var config = new StringBuilder();
        for (var i = 0; i < catalog.Bundles.Count; i++)
        {
            config.Append("url = \"").Append(rootUrl).Append('/').Append(catalog.Bundles[i].Name).Append("\"\n");
            config.Append("output = \"").Append(Path.Combine(target, i + ".bundle")).Append("\"\n");
        }
        var list = Path.Combine(target, "curl.config");
        File.WriteAllText(list, config.ToString());
        var start = new ProcessStartInfo("curl") { UseShellExecute = false };
        foreach (var arg in new[] { "-s", "--no-progress-meter", "-f", "--parallel", "--parallel-max", "4", "-K", list })
        {
            start.ArgumentList.Add(arg);
        }
        return start;
    }

    public static async Task RunAsync(string rootUrl, CatalogBody catalog, string target)
    {
        using var curl = Process.Start(StartInfo(rootUrl, catalog, target))!;
        await curl.WaitForExitAsync();
        if (curl.ExitCode != 0)
        {
            throw new InvalidOperationException($"curl failed with {curl.ExitCode}");
        }
    }
}
