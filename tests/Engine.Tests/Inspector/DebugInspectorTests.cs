/*
 * Drives the debug inspector as a user would, with key presses and clicks on a headless host, and
 * checks both what it shows and what it changes. Most tests go through Open, which installs the
 * inspector, shows it and selects an object in its list; the component rows then appear and are
 * looked up by caption. Clicks and key presses act through the host's frames, so the inspector's
 * lists and the component's fields can be compared right after them. Changes made directly in code
 * need steps before the rows show them.
 */
using System.Numerics;
using Gildmere.Engine.Core;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Input;
using Gildmere.Engine.Inspector;
using Gildmere.Engine.Scene;
using Gildmere.Engine.Ui;

namespace Gildmere.Engine.Tests.Inspector;

public sealed class DebugInspectorTests
{
    [Fact]
    public void A_selected_component_shows_its_fields_headings_gaps_and_commands_in_order_and_leaves_hidden_fields_out()
    {
        using var host = new HeadlessHost();
        var dial = new SceneObject("Gauge", typeof(Dial)).GetComponent<Dial>()!;
        // The field refers to another scene object, so its row shows that object's name.
        dial.Target = new SceneObject("Needle");
        var inspector = Open(host, dial.SceneObject);

        // The order is part of the check: headings and gaps stand before the field they belong to,
        // and commands come last. Of the six steps only the first four are written out, followed
        // by the total.
        Assert.Equal(
            [
                (InspectorRowKind.Component, "Dial", ""),
                (InspectorRowKind.Field, "Base", "1"),
                (InspectorRowKind.Heading, "Tone", ""),
                (InspectorRowKind.Field, "Amount", "0.5"),
                (InspectorRowKind.Heading, "Flares", ""),
                (InspectorRowKind.Gap, "", ""),
                (InspectorRowKind.Field, "Lit", "false"),
                (InspectorRowKind.Field, "Quality", "16"),
                (InspectorRowKind.Field, "_note", "kept"),
                (InspectorRowKind.Field, "Offset", "(1, 2.5, -3)"),
                (InspectorRowKind.Field, "Target", "Needle"),
                (InspectorRowKind.Field, "Steps", "[1, 2, 3, 4, ... 6 in all]"),
                (InspectorRowKind.Command, "Setup", ""),
                (InspectorRowKind.Command, "Break", ""),
            ],
            inspector.Rows.Select(r => (r.Kind, r.Caption, r.ValueText)));
        Assert.Equal(15, inspector.Rows.Single(r => r.Kind == InspectorRowKind.Gap).Height);
        // Ranged numbers get sliders, the boolean a switch, the rest plain text; every row fits on the screen.
        Assert.Equal(["Amount", "Quality"], inspector.Rows.Where(r => r.Slider != null).Select(r => r.Caption));
        // "Lit" is a field row whose button is its switch; the other two are command rows.
        Assert.Equal(["Lit", "Setup", "Break"], inspector.Rows.Where(r => r.Button != null).Select(r => r.Caption));

        // Values are read again each frame, also of a reference that went missing.
        dial.Offset = Vector3.Zero;
        EngineObject.Destroy(dial.Target);
        // Nothing tells the inspector about the two changes above, so the new texts must come from
        // reading the fields again.
        host.Step(2);
        Assert.Equal("(0, 0, 0)", Row(inspector, "Offset").ValueText);
        Assert.Equal("Missing", Row(inspector, "Target").ValueText);
    }

    [Fact]
    public void Sliders_set_the_value_they_point_at_and_a_value_set_outside_the_range_is_shown_as_it_is()
    {
        using var host = new HeadlessHost();
        var dial = new SceneObject("Gauge", typeof(Dial)).GetComponent<Dial>()!;
        var inspector = Open(host, dial.SceneObject);
        var input = host.Context.Input;

        host.Click(Along(Row(inspector, "Amount").Slider!, 0.75f));
        // Three quarters along a range from 0 to 2 is 1.5. The tolerance allows for the pointer
        // position.
        Assert.Equal(1.5f, dial.Amount, 0.01f);
        host.Click(Along(Row(inspector, "Quality").Slider!, 0.5f));
        Assert.Equal(33, dial.Quality);

        // A drag ends where it is let go; the pointer beyond the bar's end gives the range's end, not more.
        input.SetPointer(Along(Row(inspector, "Amount").Slider!, 0.1f));
        // The button goes down at a tenth of the bar and stays down, so the next move counts as a
        // drag and not as a new press.
        input.SetPrimaryHeld(true);
        host.Step();
        input.SetPointer(Along(Row(inspector, "Amount").Slider!, 0.9f));
        host.Step();
        Assert.Equal(1.8f, dial.Amount, 0.01f);
        input.SetPointer(Along(Row(inspector, "Amount").Slider!, 1.5f));
        // The pointer moves and the button is released before the same frame, so the release must
        // still take up the last position. At 1.5 bar lengths the value stops at 2.
        input.SetPrimaryHeld(false);
        host.Step();
        Assert.Equal(2f, dial.Amount);

        dial.Amount = 5;
        dial.Quality = -3;
        host.Step(3);
        // The slider holds its handle at the nearest end of its range but must not write that
        // value back, or merely looking at the component would change it.
        Assert.Equal((5f, -3), (dial.Amount, dial.Quality));
        Assert.Equal("5", Row(inspector, "Amount").ValueText);
        Assert.Equal("-3", Row(inspector, "Quality").ValueText);
        // The text shows the real 5 and -3, while the handles rest at the range ends, 2 and 1.
        Assert.Equal(2f, Row(inspector, "Amount").Slider!.Value);
        Assert.Equal(1f, Row(inspector, "Quality").Slider!.Value);
    }

    [Fact]
    public void Switches_flip_booleans_and_command_buttons_run_their_method_with_a_failure_logged_not_raised()
    {
        using var host = new HeadlessHost();
        var dial = new SceneObject("Gauge", typeof(Dial)).GetComponent<Dial>()!;
        var inspector = Open(host, dial.SceneObject);
        var logged = new List<(string Text, LogLevel Level)>();
        Log.MessageLogged += (text, _, level) => logged.Add((text, level));

        host.Click(Row(inspector, "Lit").Button!);
        Assert.True(dial.Lit);
        Assert.Equal("true", Row(inspector, "Lit").ValueText);
        host.Click(Row(inspector, "Lit").Button!);
        Assert.False(dial.Lit);

        host.Click(Row(inspector, "Setup").Button!);
        Assert.Equal(1, dial.SetupRuns);
        host.Click(Row(inspector, "Break").Button!);
        // The exception from the method reaches the log once and does not come out of the click.
        Assert.Equal([("InvalidOperationException: the dial is broken", LogLevel.Exception)], logged);
        // A second run shows that the failed command has not stopped the others from working.
        host.Click(Row(inspector, "Setup").Button!);
        Assert.Equal(2, dial.SetupRuns);
        Assert.True(inspector.Shown);
    }

    [Fact]
    public void A_command_that_takes_arguments_is_not_offered_and_is_reported()
    {
        using var host = new HeadlessHost();
        var logged = new List<string>();
        // Listening starts before the inspector opens, so that a report made while the rows are
        // built is caught.
        Log.MessageLogged += (text, _, _) => logged.Add(text);
        var inspector = Open(host, new SceneObject("Turret", typeof(NeedsArgument)));

        // Only the component's heading and its one field are left; the command has no row.
        Assert.Equal(["NeedsArgument", "Offset"], inspector.Rows.Select(r => r.Caption));
        Assert.Contains(logged, line => line.Contains("\"Aim\" of NeedsArgument", StringComparison.Ordinal) && line.Contains("takes parameters", StringComparison.Ordinal));
    }

    [Fact]
    public void Its_key_shows_it_above_the_game_s_ui_which_it_keeps_from_the_pointer_and_hides_it_again()
    {
        using var host = new HeadlessHost();
        var inspector = DebugInspector.Install();
        // Installing again returns the existing inspector and does not create a second one.
        Assert.Same(inspector, DebugInspector.Install());
        var gauge = new SceneObject("Gauge", typeof(Dial));
        host.PressKey(DebugInspector.DefaultToggleKey);
        Assert.True(inspector.Shown);
        // The inspector was shown with the default key and is hidden with F1, so both must be the
        // same toggle.
        host.PressKey(Key.F1);
        Assert.False(inspector.Shown);
        Assert.DoesNotContain(host.Context.Ui.DrawList(), item => item.Canvas == inspector.Canvas);

        // A game canvas made after the inspector's own, with a button over the whole screen.
        var game = new SceneObject("Game Canvas").AddComponent<UiCanvas>();
        var cover = UiElement.CreateChild<PushButton>(game.SceneObject, "Cover", Vector2.Zero, Vector2.Zero);
        // The button covers the whole screen, so a click that passes by the inspector has to land
        // on it.
        cover.Rect.Stretch();
        var covered = 0;
        cover.AddClickListener(() => covered++);
        host.PressKey(Key.F1);
        Assert.True(inspector.Shown);
        var drawn = host.Context.Ui.DrawList();
        // The last item is drawn on top. The inspector must hold that place even though the game's
        // canvas was created later.
        Assert.Same(inspector.Canvas, drawn[^1].Canvas);
        Assert.Contains(drawn, item => item.Element == cover);
        // The list holds the scene's objects, not the inspector's own panels.
        Assert.Equal([DebugInspector.ObjectName, "Gauge", "Game Canvas", "Cover"], inspector.Objects.Select(e => e.Object.Name));
        // The depth counts parents: only "Cover" hangs under another object, the game canvas.
        Assert.Equal([0, 0, 0, 1], inspector.Objects.Select(e => e.Depth));

        host.Click(inspector.Objects.Single(e => e.Object == gauge).Button!);
        Assert.Same(gauge, inspector.Selected);
        // The click on the list reached the inspector alone, although the button lies under the
        // same point.
        Assert.Equal(0, covered);
        host.Click(new Vector2(640, 360));
        // This point lies outside the inspector's panels, so the game still gets its clicks while
        // the inspector is shown.
        Assert.Equal(1, covered);

        host.PressKey(Key.F1);
        Assert.False(inspector.Shown);
        Assert.DoesNotContain(host.Context.Ui.DrawList(), item => item.Canvas == inspector.Canvas);
    }

    [Fact]
    public void The_inspector_outlives_a_scene_load_and_lets_go_of_a_destroyed_selection()
    {
        using var host = new HeadlessHost();
        var inspector = Open(host, new SceneObject("Gauge", typeof(Dial)));

        // The load replaces the scene's objects, which destroys the selected gauge, and the
        // function builds the new scene.
        host.Context.World.LoadScene(() => new SceneObject("Next"));
        host.Step();

        Assert.True(inspector.Shown);
        // A destroyed selection becomes null and its rows go with it, so no row is left that reads
        // a dead component.
        Assert.Null(inspector.Selected);
        Assert.Empty(inspector.Rows);
        Assert.Equal([DebugInspector.ObjectName, "Next"], inspector.Objects.Select(e => e.Object.Name));
    }

    [Fact]
    public void Hidden_helper_objects_their_copies_and_what_hangs_under_them_are_left_out_of_the_list()
    {
        using var host = new HeadlessHost();
        var inspector = DebugInspector.Install();
        var shown = new SceneObject("Shown");
        var helper = new SceneObject("Helper") { Hidden = true };
        // Not hidden itself, but left out because its parent is.
        new SceneObject("Under helper").Transform.SetParent(helper.Transform);
        // The reverse case: a hidden object under a visible parent, which must not take its
        // visible sibling "Child" with it.
        new SceneObject("Hidden child") { Hidden = true }.Transform.SetParent(shown.Transform);
        new SceneObject("Child").Transform.SetParent(shown.Transform);
        // A copy of a helper is a helper too.
        SceneObject.Instantiate(helper);

        host.PressKey(Key.F1);

        Assert.Equal([DebugInspector.ObjectName, "Shown", "Child"], inspector.Objects.Select(e => e.Object.Name));
    }

    [Fact]
    public void It_works_while_the_world_is_edited()
    {
        // In edit mode the key, the list and the command buttons must answer just as they do in
        // play.
        using var host = new HeadlessHost(new EngineOptions { EditMode = true });
        var dial = new SceneObject("Gauge", typeof(Dial)).GetComponent<Dial>()!;
        var inspector = DebugInspector.Install();

        host.PressKey(Key.F1);
        host.Click(inspector.Objects.Single(e => e.Object == dial.SceneObject).Button!);
        host.Click(Row(inspector, "Setup").Button!);

        Assert.Equal(1, dial.SetupRuns);
    }

    [Fact]
    public void A_hidden_inspector_allocates_nothing_per_frame()
    {
        // Without a log file, writing one cannot add to the bytes measured below.
        using var host = new HeadlessHost(new EngineOptions { WriteLogFile = false });
        Open(host, new SceneObject("Gauge", typeof(Dial)));
        host.PressKey(Key.F1);
        // Warms up first, so that one-time costs such as compiling methods and growing buffers
        // fall before the measurement.
        host.Step(60);

        // The counter covers this thread only, so allocations on other threads neither disturb the
        // result nor are found by it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(100);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(bytes == 0, $"100 frames with the inspector hidden allocated {bytes} B");
    }

    /// <summary>Installs the inspector, shows it with its key and selects <paramref name="target"/> with a click on its row.</summary>
    private static DebugInspector Open(HeadlessHost host, SceneObject target)
    {
        // The order matters: the inspector must be shown before its list has a row to click, and
        // the target must exist by then.
        var inspector = DebugInspector.Install();
        host.PressKey(Key.F1);
        host.Click(inspector.Objects.Single(e => e.Object == target).Button!);
        Assert.Same(target, inspector.Selected);
        return inspector;
    }

    /// <summary>
    /// Throws if the caption is absent or occurs twice, so it suits only rows with a unique
    /// caption.
    /// </summary>
    private static InspectorRow Row(DebugInspector inspector, string caption) => inspector.Rows.Single(r => r.Caption == caption);

    /// <summary>
    /// Gives a screen point on the slider's middle line. The fraction is not limited: 0 is the left
    /// end, 1 the right end, and 1.5 lies half a bar beyond it, which the drag test uses.
    /// </summary>
    private static Vector2 Along(ValueSlider slider, float fraction)
    {
        var bar = slider.Rect.ScreenRect;
        return new Vector2(bar.X + fraction * bar.Width, bar.Center.Y);
    }
}
