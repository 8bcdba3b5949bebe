/*
 * Checks how Audio.OpenDevice answers and logs with no device, with one that fails and with one
 * that works. Each case builds a HeadlessHost, which receives its device through HostServices, and
 * then calls the static Audio class while that host is alive.
 */
using Gildmere.Engine.Core;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Services;


namespace Gildmere.Engine.Tests;

public sealed class AudioTests
{
    [Fact]
    public void Without_a_device_opening_logs_a_warning_and_answers_false()
    {
        using var host = new HeadlessHost();
        var lines = new List<(string Text, LogLevel Level)>();
        Log.MessageLogged += (text, _, level) => lines.Add((text, level));

        Assert.False(Audio.OpenDevice());

        Assert.False(Audio.IsDeviceOpen);
        Assert.Contains(lines, l => l.Level == LogLevel.Warning && l.Text.Contains("no audio device", StringComparison.Ordinal));
    }

    [Fact]
    public void A_device_that_fails_to_open_is_logged_and_one_that_opens_is_opened_once()
    {
        var lines = new List<LogLevel>();
        using (new HeadlessHost(services: new HostServices(AudioDevice: new FakeDevice(works: false))))
        {
            Log.MessageLogged += (_, _, level) => lines.Add(level);

            Assert.False(Audio.OpenDevice());
            // Compares the whole list, so a second warning or a message of another level would
            // fail the test too.
            Assert.Equal([LogLevel.Warning], lines);
        }

        var working = new FakeDevice(works: true);
        using (new HeadlessHost(services: new HostServices(AudioDevice: working)))
        {
            Assert.True(Audio.OpenDevice());
            Assert.True(Audio.OpenDevice());
            // The second OpenDevice call still answers true but must not reach the device again.
            Assert.Equal(1, working.Opens);
            Assert.True(Audio.IsDeviceOpen);
        }
    }

    /// <summary>
    /// The constructor argument fixes the outcome of each Open, and Opens counts failed attempts as
    /// well as successful ones.
    /// </summary>
    private sealed class FakeDevice(bool works) : IAudioDevice
    {
        public int Opens { get; private set; }

        public bool IsOpen { get; private set; }

        public bool Open()
        {
            Opens++;
            IsOpen = works;
            return works;
        }

        public void Close() => IsOpen = false;
    }
}
