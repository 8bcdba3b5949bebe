using Gildmere.Engine.Hosting;

namespace Gildmere.Engine.Tests;

public static class TestHost
{
    /// <summary>A headless host with an empty journal; fixed steps only where a test asks, so the others read frame by frame.</summary>
    public static HeadlessHost Start(bool fixedSteps = false)
    {
        var host = new HeadlessHost();
        if (!fixedSteps)
        {
            host.Context.Time.FixedDeltaTime = 1e6f;
        }
        Journal.Take();
        return host;
    }
}
