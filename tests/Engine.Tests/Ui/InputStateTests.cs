using System.Numerics;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Input;
using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Tests.Ui;

public sealed class InputStateTests
{
    [Fact]
    public void Went_down_and_went_up_last_one_frame_each_and_held_lasts_between()
    {
        using var host = new HeadlessHost();
        var seen = new List<string>();
        new SceneObject("reader").AddComponent<KeyReader>().Seen = seen;

        host.Context.Input.SetKeyHeld(Key.Escape, true);
        host.Step();
        host.Step();
        host.Context.Input.SetKeyHeld(Key.Escape, false);
        host.Step();
        host.Step();

        Assert.Equal(["down held", "held", "up", ""], seen);
    }

    [Fact]
    public void Pointer_and_primary_button_are_latched_at_the_input_step()
    {
        using var host = new HeadlessHost();
        var input = host.Context.Input;
        input.SetPointer(new Vector2(12, 34));
        input.SetPrimaryHeld(true);
        Assert.False(UserInput.PrimaryHeld);

        host.Step();
        Assert.Equal(new Vector2(12, 34), UserInput.PointerPosition);
        Assert.True(UserInput.PrimaryWentDown && UserInput.PrimaryHeld && !UserInput.PrimaryWentUp);

        input.ReleaseAll();
        host.Step();
        Assert.True(UserInput.PrimaryWentUp && !UserInput.PrimaryHeld && !UserInput.PrimaryWentDown);
    }

    [Fact]
    public void Host_poll_feeds_the_frame_it_runs_in()
    {
        var frame = 0;
        using var host = new HeadlessHost(services: new HostServices(InputPoll: input => input.SetKeyHeld(Key.Space, ++frame == 2)));

        host.Step();
        Assert.False(UserInput.KeyWentDown(Key.Space));
        host.Step();
        Assert.True(UserInput.KeyWentDown(Key.Space));
        host.Step();
        Assert.True(UserInput.KeyWentUp(Key.Space));
    }

    private sealed class KeyReader : Component
    {
        public List<string> Seen { get; set; } = [];

        protected internal override void OnUpdate() =>
            Seen.Add(string.Join(' ', new[]
            {
                UserInput.KeyWentDown(Key.Escape) ? "down" : null,
                UserInput.KeyHeld(Key.Escape) ? "held" : null,
                UserInput.KeyWentUp(Key.Escape) ? "up" : null,
            }.Where(s => s != null)));
    }
}
