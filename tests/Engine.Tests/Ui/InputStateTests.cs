/*
 * Checks how raw input reported to the host becomes the state that scripts read through UserInput.
 * Changes go in through host.Context.Input and show only after the next step, so the tests
 * alternate between setting and stepping. Several changes to one button between two steps are
 * spread over the following frames, one per frame, so that quick taps are not lost.
 */
using System.Numerics;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Input;
using Gildmere.Engine.Scene;
using Gildmere.Engine.Ui;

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

        // One entry per step: the edge shows only in the frame of the change, and the last frame
        // has neither an edge nor a held key.
        Assert.Equal(["down held", "held", "up", ""], seen);
    }

    [Fact]
    public void Pointer_and_primary_button_are_latched_at_the_input_step()
    {
        using var host = new HeadlessHost();
        var input = host.Context.Input;
        input.SetPointer(new Vector2(12, 34));
        input.SetPrimaryHeld(true);
        // Setting alone changes nothing a script can see; the value is taken over in the step.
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
        // The poll runs once per step and holds the key in the second one only, so its calls
        // report up, down and up.
        using var host = new HeadlessHost(services: new HostServices(InputPoll: input => input.SetKeyHeld(Key.Space, ++frame == 2)));

        host.Step();
        Assert.False(UserInput.KeyWentDown(Key.Space));
        host.Step();
        Assert.True(UserInput.KeyWentDown(Key.Space));
        host.Step();
        Assert.True(UserInput.KeyWentUp(Key.Space));
    }

    [Fact]
    public void A_tap_within_one_frame_goes_down_in_that_frame_and_up_in_the_next()
    {
        using var host = new HeadlessHost();
        var seen = new List<string>();
        new SceneObject("reader").AddComponent<KeyReader>().Seen = seen;
        var input = host.Context.Input;

        input.SetKeyHeld(Key.Escape, true);
        input.SetKeyHeld(Key.Escape, false);
        input.SetPointer(new Vector2(5, 5));
        // The pointer moves before the press, between press and release, and once more after it,
        // so each of the three frames has a position of its own to show.
        input.SetPrimaryHeld(true);
        input.SetPointer(new Vector2(9, 9));
        input.SetPrimaryHeld(false);
        input.SetPointer(new Vector2(40, 40));
        host.Step();
        var first = (UserInput.PrimaryWentDown, UserInput.PrimaryWentUp, UserInput.PointerPosition);
        host.Step();
        var second = (UserInput.PrimaryWentDown, UserInput.PrimaryWentUp, UserInput.PointerPosition);
        host.Step();

        Assert.Equal(["down held", "up", ""], seen);
        // Each change is seen where the pointer was when it happened; then the pointer is where it is now.
        Assert.Equal((true, false, new Vector2(5, 5)), first);
        Assert.Equal((false, true, new Vector2(9, 9)), second);
        Assert.Equal(new Vector2(40, 40), UserInput.PointerPosition);
        Assert.False(UserInput.PrimaryHeld);
    }

    [Fact]
    public void Five_quick_clicks_between_two_frames_are_five_clicks_and_a_flood_is_cut_short()
    {
        using var host = new HeadlessHost(new EngineOptions { ScreenWidth = 1000, ScreenHeight = 1000 });
        var canvas = new SceneObject("canvas").AddComponent<UiCanvas>();
        canvas.ReferenceSize = new Vector2(1000, 1000);
        var button = UiElement.CreateChild<PushButton>(canvas.SceneObject, "button", Vector2.Zero, new Vector2(200, 200));
        var clicks = 0;
        button.AddClickListener(() => clicks++);
        host.Step();
        var input = host.Context.Input;
        input.SetPointer(button.Rect.ScreenRect.Center);

        for (var i = 0; i < 5; i++)
        {
            input.SetPrimaryHeld(true);
            input.SetPrimaryHeld(false);
        }
        // Five clicks are ten changes, and at one change per frame they need all ten steps.
        host.Step(10);
        Assert.Equal(5, clicks);

        for (var i = 0; i < 100; i++)
        {
            input.SetPrimaryHeld(true);
            input.SetPrimaryHeld(false);
        }
        host.Step(20);
        // Twenty steps have room for ten clicks at two frames each, so the eight that arrive show
        // a limit on waiting changes and not a lack of frames.
        Assert.Equal(5 + 8, clicks);
        // The cut must not end on a press without its release, or the button would stay held.
        Assert.False(UserInput.PrimaryHeld);
    }

    private sealed class KeyReader : Component
    {
        public List<string> Seen { get; set; } = [];

        /// <summary>
        /// States that do not apply become null and are filtered out, so a quiet frame still adds
        /// an empty text and the list keeps one entry per frame.
        /// </summary>
        protected internal override void OnUpdate() =>
            Seen.Add(string.Join(' ', new[]
            {
                UserInput.KeyWentDown(Key.Escape) ? "down" : null,
                UserInput.KeyHeld(Key.Escape) ? "held" : null,
                UserInput.KeyWentUp(Key.Escape) ? "up" : null,
            }.Where(s => s != null)));
    }
}
