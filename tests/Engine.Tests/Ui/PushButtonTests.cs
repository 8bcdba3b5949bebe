/*
 * Checks when a PushButton counts a press and a release as a click and how it runs its listeners.
 * Each test starts a host, places a button on a canvas and lets the listeners write to a local
 * list or counter. Pointer and button changes reach the UI only when the host steps, so the press
 * and the release are given a step each. Some tests do this by hand to change something in
 * between, and the others use host.Click.
 */
using System.Numerics;
using Gildmere.Engine.Core;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Scene;
using Gildmere.Engine.Ui;

namespace Gildmere.Engine.Tests.Ui;

public sealed class PushButtonTests
{
    [Fact]
    public void Press_and_release_over_the_same_button_clicks_it_once_running_listeners_in_order()
    {
        using var host = new HeadlessHost();
        var canvas = UiTestScene.Canvas();
        var button = UiTestScene.Element<PushButton>(canvas, "ok", Vector2.Zero, new Vector2(200, 80));
        var calls = new List<string>();
        button.AddClickListener(() => calls.Add("first"));
        button.AddClickListener(() => calls.Add("second"));

        host.Context.Input.SetPointer(button.Rect.ScreenRect.Center);
        host.Context.Input.SetPrimaryHeld(true);
        host.Step();
        // Neither the press nor holding it for more frames may run the listeners; only the release
        // does.
        Assert.Empty(calls);
        host.Step(3);
        Assert.Empty(calls);
        host.Context.Input.SetPrimaryHeld(false);
        host.Step();
        Assert.Equal(["first", "second"], calls);
        host.Step(2);
        // Further frames after the release must not repeat the click.
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void Press_on_one_button_and_release_elsewhere_clicks_nothing()
    {
        using var host = new HeadlessHost();
        var canvas = UiTestScene.Canvas();
        var left = UiTestScene.Element<PushButton>(canvas, "left", new Vector2(-300, 0), new Vector2(200, 80));
        var right = UiTestScene.Element<PushButton>(canvas, "right", new Vector2(300, 0), new Vector2(200, 80));
        var clicks = 0;
        left.AddClickListener(() => clicks++);
        right.AddClickListener(() => clicks++);
        var input = host.Context.Input;

        input.SetPointer(left.Rect.ScreenRect.Center);
        input.SetPrimaryHeld(true);
        host.Step();
        // The pointer moves and the button goes up before the same step, so the release is seen
        // over the right button while the press belongs to the left one.
        input.SetPointer(right.Rect.ScreenRect.Center);
        input.SetPrimaryHeld(false);
        host.Step();
        // Released on empty canvas.
        input.SetPointer(left.Rect.ScreenRect.Center);
        input.SetPrimaryHeld(true);
        host.Step();
        input.SetPointer(Vector2.Zero);
        input.SetPrimaryHeld(false);
        host.Step();

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Removed_listener_no_longer_runs_and_removal_takes_the_last_copy()
    {
        using var host = new HeadlessHost();
        var button = UiTestScene.Element<PushButton>(UiTestScene.Canvas(), "b", Vector2.Zero, new Vector2(100, 100));
        var calls = new List<string>();
        Action a = () => calls.Add("a");
        Action b = () => calls.Add("b");
        button.AddClickListener(a);
        button.AddClickListener(b);
        button.AddClickListener(a);

        // The list is a, b, a at this point, and taking out the last a leaves a, b. Removing the
        // first one would have left b, a, which the order of the calls would show.
        Assert.True(button.RemoveClickListener(a));
        // This lambda is a new delegate that was never added, so there is nothing to remove and
        // the answer is false.
        Assert.False(button.RemoveClickListener(() => calls.Add("never added")));
        Assert.False(button.RemoveClickListener(null));
        host.Click(button);
        Assert.Equal(["a", "b"], calls);

        calls.Clear();
        button.RemoveClickListener(a);
        button.RemoveClickListener(b);
        // Both copies of a are gone by now, so a third removal finds none.
        Assert.False(button.RemoveClickListener(a));
        host.Click(button);
        Assert.Empty(calls);
    }

    [Fact]
    public void Listener_removed_during_a_click_still_runs_in_that_click_but_not_the_next()
    {
        using var host = new HeadlessHost();
        var button = UiTestScene.Element<PushButton>(UiTestScene.Canvas(), "b", Vector2.Zero, new Vector2(100, 100));
        var calls = new List<string>();
        Action second = () => calls.Add("second");
        button.AddClickListener(() =>
        {
            calls.Add("first");
            // The removal happens while the click is still running its listeners, so that click
            // has to go on with the listeners it started with.
            button.RemoveClickListener(second);
        });
        button.AddClickListener(second);

        host.Click(button);
        host.Click(button);

        // The first click gives the first two entries, and the second click gives only the last.
        Assert.Equal(["first", "second", "first"], calls);
    }

    [Theory]
    [InlineData("object off")]
    [InlineData("parent off")]
    [InlineData("component disabled")]
    [InlineData("not interactable")]
    [InlineData("hidden between press and release")]
    [InlineData("destroyed")]
    public void Hidden_or_inactive_buttons_take_no_clicks(string how)
    {
        using var host = new HeadlessHost();
        var canvas = UiTestScene.Canvas();
        var group = UiTestScene.Element<Panel>(canvas, "group", Vector2.Zero, new Vector2(400, 400));
        group.Color = Rgba.Transparent;
        var button = UiTestScene.Element<PushButton>(group, "b", Vector2.Zero, new Vector2(100, 100));
        // Read before the switch, because one of the cases destroys the button and the pointer
        // still has to go to the place where it was.
        var center = button.Rect.ScreenRect.Center;
        var clicks = 0;
        button.AddClickListener(() => clicks++);
        var input = host.Context.Input;
        // The case that hides the button between press and release is missing here because it
        // needs the press to happen first; it is handled further down.
        switch (how)
        {
            case "object off":
                button.SceneObject.SetActive(false);
                break;
            case "parent off":
                group.SceneObject.SetActive(false);
                break;
            case "component disabled":
                button.Enabled = false;
                break;
            case "not interactable":
                button.Interactable = false;
                break;
            case "destroyed":
                EngineObject.Destroy(button.SceneObject);
                // The step lets the destruction take effect before the press arrives.
                host.Step();
                break;
        }

        input.SetPointer(center);
        input.SetPrimaryHeld(true);
        host.Step();
        if (how == "hidden between press and release")
        {
            // The button is off for one whole frame and on again before the release. Both ends of
            // the click therefore meet a visible button, and the count stays at zero only if
            // hiding it made it forget the press.
            button.SceneObject.SetActive(false);
            host.Step();
            button.SceneObject.SetActive(true);
        }
        input.SetPrimaryHeld(false);
        host.Step();

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Element_drawn_over_a_button_catches_the_press_but_a_label_on_the_button_does_not()
    {
        using var host = new HeadlessHost();
        var canvas = UiTestScene.Canvas();
        var button = UiTestScene.Element<PushButton>(canvas, "b", Vector2.Zero, new Vector2(200, 100));
        // The caption is a child with the same size as the button, so it lies over the whole of it
        // and the pointer is above both.
        var caption = UiTestScene.Element<TextLabel>(button, "caption", Vector2.Zero, new Vector2(200, 100));
        caption.Text = "確認";
        var clicks = 0;
        button.AddClickListener(() => clicks++);

        host.Click(button);
        Assert.Equal(1, clicks);

        // A modal cover drawn later lies on top and takes the press.
        var cover = UiTestScene.Element<Panel>(canvas, "cover", Vector2.Zero, new Vector2(1920, 1080));
        host.Click(button);
        // The count is still 1 from the click before, so the covered button got nothing.
        Assert.Equal(1, clicks);

        // The cover stays in place and visible; only its part in finding what is under the pointer
        // is switched off.
        cover.CatchesPointer = false;
        host.Click(button);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Failing_listener_is_logged_and_later_clicks_still_work()
    {
        using var host = new HeadlessHost();
        var button = UiTestScene.Element<PushButton>(UiTestScene.Canvas(), "b", Vector2.Zero, new Vector2(100, 100));
        var entries = new List<(string Text, LogLevel Level)>();
        // Collects what the engine logs, as the exception does not reach the test through
        // host.Click.
        host.Context.Log.MessageLogged += (text, _, level) => entries.Add((text, level));
        var calls = 0;
        button.AddClickListener(() =>
        {
            // Counted before the throw, so the count shows that the listener ran even though it
            // failed.
            calls++;
            throw new InvalidOperationException("listener broke");
        });

        host.Click(button);
        host.Click(button);

        Assert.Equal(2, calls);
        // One entry per click: the failure is reported each time and the listener stays
        // registered.
        Assert.Equal(2, entries.Count(e => e.Level == LogLevel.Exception && e.Text.Contains("listener broke", StringComparison.Ordinal)));
    }
}
