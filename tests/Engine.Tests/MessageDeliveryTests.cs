using Gildmere.Engine.Core;
using Gildmere.Engine.Loop;
using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Tests;

public sealed class MessageDeliveryTests
{
    [Fact]
    public void A_message_sent_from_a_worker_reaches_every_component_of_the_object_on_the_main_thread_next_frame()
    {
        using var host = TestHost.Start();
        var target = new SceneObject("target");
        var first = target.AddComponent<Receiver>();
        target.AddComponent<Probe>();
        var second = target.AddComponent<BareReceiver>();
        var bystander = new SceneObject("bystander").AddComponent<Receiver>();
        host.Step();
        var sentAt = Time.FrameCount;

        var sender = new Thread(() => Messages.Send("target", "OnServerNotice", "level up"));
        sender.Start();
        sender.Join();
        Assert.Empty(first.Received);

        host.Step();

        var main = host.Context.Sync.MainThreadId;
        Assert.Equal([("level up", main, sentAt + 1)], first.Received);
        Assert.Equal([main], second.Calls);
        Assert.Empty(bystander.Received);
        host.Step();
        Assert.Single(first.Received);
    }

    [Theory]
    [InlineData("nobody", "OnServerNotice", "no active object named 'nobody'")]
    [InlineData("sleeping", "OnServerNotice", "no active object named 'sleeping'")]
    [InlineData("target", "OnSomethingElse", "no component of 'target' has that method")]
    public void An_undeliverable_message_logs_a_warning_and_changes_nothing(string objectName, string method, string reason)
    {
        using var host = TestHost.Start();
        var receiver = new SceneObject("target").AddComponent<Receiver>();
        var sleeping = new SceneObject("sleeping").AddComponent<Receiver>();
        sleeping.SceneObject.SetActive(false);
        var entries = new List<(string Text, LogLevel Level)>();
        Log.MessageLogged += (text, _, level) => entries.Add((text, level));

        Messages.Send(objectName, method, "hello");
        host.Step(2);

        Assert.Equal(($"Message {method} was not delivered: {reason}.", LogLevel.Warning), Assert.Single(entries));
        Assert.Empty(receiver.Received);
        Assert.Empty(sleeping.Received);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_other_components_still_get_the_message()
    {
        using var host = TestHost.Start();
        var target = new SceneObject("target");
        target.AddComponent<FailingReceiver>();
        var receiver = target.AddComponent<Receiver>();
        var entries = new List<(string Text, LogLevel Level)>();
        Log.MessageLogged += (text, _, level) => entries.Add((text, level));

        Messages.Send("target", "OnServerNotice", null);
        host.Step();

        Assert.Equal([("FormatException: cannot read notice", LogLevel.Exception)], entries);
        Assert.Equal("", Assert.Single(receiver.Received).Text);
    }

    private sealed class Receiver : Component
    {
        public List<(string Text, int Thread, int Frame)> Received { get; } = [];

        private void OnServerNotice(string text) => Received.Add((text, Environment.CurrentManagedThreadId, Time.FrameCount));
    }

    private sealed class BareReceiver : Component
    {
        public List<int> Calls { get; } = [];

        public void OnServerNotice() => Calls.Add(Environment.CurrentManagedThreadId);
    }

    private sealed class FailingReceiver : Component
    {
        public void OnServerNotice(string text) => throw new FormatException("cannot read notice");
    }
}
