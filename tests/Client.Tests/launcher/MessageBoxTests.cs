/*
 * Pins down how the message box shows its forms and which stored callbacks a press runs. Each test
 * creates a headless host and a fresh box, opens it, and in most cases steps a frame and clicks.
 * Together the results show three slots that keep their contents after a press: the OK and Cancel
 * of ShowOkCancel, and one shared by Show and ShowOKCancel. Either OK button runs the question's
 * OK, then the shared slot, hides the box and runs the Cancel slot; the Cancel button hides and
 * runs the Cancel slot alone.
 */
using Gildmere.Engine.Hosting;


namespace Gildmere.Client.Tests.Launcher;

public sealed class MessageBoxTests
{
    [Fact]
    public void Show_sets_up_the_ok_only_form_and_OK_runs_the_callback_then_hides()
    {
        using var host = new HeadlessHost();
        var bed = MessageBoxBed.Build();
        var calls = new List<string>();

        bed.Box.Show("message one", () => calls.Add("ok"));
        host.Step();

        Assert.True(bed.Shown);
        Assert.Equal("message one", bed.Content.Text);
        Assert.True(bed.OnlyOk.SceneObject.ActiveSelf);
        Assert.False(bed.Ok.SceneObject.ActiveSelf);
        Assert.False(bed.Cancel.SceneObject.ActiveSelf);

        host.Click(bed.OnlyOk);

        Assert.Equal(["ok"], calls);
        Assert.False(bed.Shown);
        // ActiveSelf is the button's own flag, so the button itself was switched off and not
        // merely hidden along with its parent.
        Assert.False(bed.OnlyOk.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The callbacks record whether the box is visible, which proves the order: OK runs at True,
    /// the box hides, then Cancel runs at False. A Cancel callback therefore must not assume that
    /// the player declined.
    /// </summary>
    [Fact]
    public void OK_of_a_two_button_question_runs_its_OK_then_hides_then_runs_its_Cancel()
    {
        using var host = new HeadlessHost();
        var bed = MessageBoxBed.Build();
        var calls = new List<string>();

        bed.Box.ShowOkCancel("retry?", () => calls.Add("ok shown=" + bed.Shown), () => calls.Add("cancel shown=" + bed.Shown));
        host.Step();
        Assert.False(bed.OnlyOk.SceneObject.ActiveSelf);
        Assert.True(bed.Ok.SceneObject.ActiveSelf);
        Assert.True(bed.Cancel.SceneObject.ActiveSelf);

        host.Click(bed.Ok);

        Assert.Equal(["ok shown=True", "cancel shown=False"], calls);
        Assert.False(bed.Shown);
    }

    [Fact]
    public void Cancel_hides_and_runs_only_the_Cancel_slot()
    {
        using var host = new HeadlessHost();
        var bed = MessageBoxBed.Build();
        var calls = new List<string>();

        bed.Box.ShowOkCancel("retry?", () => calls.Add("ok"), () => calls.Add("cancel"));
        host.Step();
        host.Click(bed.Cancel);

        Assert.Equal(["cancel"], calls);
        Assert.False(bed.Shown);
    }

    [Fact]
    public void An_ok_only_box_after_a_question_runs_the_slots_the_question_left()
    {
        using var host = new HeadlessHost();
        var bed = MessageBoxBed.Build();
        var calls = new List<string>();
        bed.Box.ShowOkCancel("retry?", () => calls.Add("question ok"), () => calls.Add("question cancel shown=" + bed.Shown));
        host.Step();
        host.Click(bed.Ok);
        // Clears only the test's record, not the box's slots. The next press adds "question ok"
        // again, followed by the new offer and the old Cancel callback.
        calls.Clear();

        bed.Box.Show("offer", () => calls.Add("offer ok"));
        host.Step();
        host.Click(bed.OnlyOk);

        Assert.Equal(["question ok", "offer ok", "question cancel shown=False"], calls);
    }

    /// <summary>
    /// Cancel does not empty the shared slot, so "quit" is still there when the next question is
    /// answered with OK, and it runs between that question's own two callbacks.
    /// </summary>
    [Fact]
    public void A_dismissed_one_callback_question_keeps_its_callback_for_a_later_questions_OK()
    {
        using var host = new HeadlessHost();
        var bed = MessageBoxBed.Build();
        var calls = new List<string>();
        bed.Box.ShowOKCancel("quit?", () => calls.Add("quit"));
        host.Step();
        host.Click(bed.Cancel);
        Assert.Empty(calls);

        bed.Box.ShowOkCancel("retry?", () => calls.Add("yes"), () => calls.Add("no"));
        host.Step();
        host.Click(bed.Ok);

        Assert.Equal(["yes", "quit", "no"], calls);
    }

    /// <summary>
    /// The two kinds of question fill different slots, so the second changes the text but drops
    /// nothing. OK runs all three callbacks, while Cancel runs only the first question's Cancel.
    /// </summary>
    [Fact]
    public void A_one_callback_question_over_a_pending_question_keeps_the_first_questions_slots()
    {
        using var host = new HeadlessHost();
        var bed = MessageBoxBed.Build();
        var calls = new List<string>();
        bed.Box.ShowOkCancel("retry?", () => calls.Add("first ok"), () => calls.Add("first cancel"));
        bed.Box.ShowOKCancel("quit?", () => calls.Add("quit"));
        host.Step();
        Assert.Equal("quit?", bed.Content.Text);

        host.Click(bed.Ok);
        Assert.Equal(["first ok", "quit", "first cancel"], calls);

        calls.Clear();
        bed.Box.ShowOkCancel("retry?", () => calls.Add("first ok"), () => calls.Add("first cancel"));
        bed.Box.ShowOKCancel("quit?", () => calls.Add("quit"));
        host.Step();
        host.Click(bed.Cancel);
        Assert.Equal(["first cancel"], calls);
    }

    /// <summary>
    /// Show and ShowOKCancel write to the same slot, so the last caller wins: "offer" gives way to
    /// "quit", and "quit" to "repair", although neither ever ran.
    /// </summary>
    [Fact]
    public void A_question_over_an_ok_only_box_replaces_its_callback_whatever_is_pressed()
    {
        using var host = new HeadlessHost();
        var bed = MessageBoxBed.Build();
        var calls = new List<string>();
        bed.Box.Show("offer", () => calls.Add("offer"));
        bed.Box.ShowOKCancel("quit?", () => calls.Add("quit"));
        host.Step();
        host.Click(bed.Cancel);
        bed.Box.ShowOKCancel("repair?", () => calls.Add("repair"));
        host.Step();
        host.Click(bed.Ok);

        Assert.Equal(["repair"], calls);
    }

    [Fact]
    public void Show_without_a_callback_only_hides()
    {
        using var host = new HeadlessHost();
        var bed = MessageBoxBed.Build();

        bed.Box.Show("no network", null);
        host.Step();
        host.Click(bed.OnlyOk);

        Assert.False(bed.Shown);
    }

    [Fact]
    public void Listeners_are_attached_once_while_shown_and_removed_when_hidden()
    {
        using var host = new HeadlessHost();
        var bed = MessageBoxBed.Build();
        var runs = 0;

        bed.Box.Show("first", () => runs++);
        // Called while the box is already open. A second set of listeners would raise the counts
        // to 2 and run the callback twice for one click.
        bed.Box.Show("second", () => runs++);
        host.Step();
        Assert.Equal("second", bed.Content.Text);
        Assert.Equal(1, bed.OnlyOk.ListenerCount);
        Assert.Equal(1, bed.Ok.ListenerCount);
        Assert.Equal(1, bed.Cancel.ListenerCount);

        host.Click(bed.OnlyOk);
        Assert.Equal(1, runs);
        // A count cannot be negative, so a sum of 0 means that each of the three buttons has no
        // listener.
        Assert.Equal(0, bed.OnlyOk.ListenerCount + bed.Ok.ListenerCount + bed.Cancel.ListenerCount);
    }

    /// <summary>
    /// Codes 6 and 40 share one pair of captions, 41 differs from them only in the OK text, and 0
    /// and 10 both give the English pair.
    /// </summary>
    [Theory]
    [InlineData(6, "确定", "取消")]
    [InlineData(40, "确定", "取消")]
    [InlineData(41, "確定", "取消")]
    [InlineData(22, "確認", "キャンセル")]
    [InlineData(0, "Confirm", "Cancel")]
    [InlineData(10, "Confirm", "Cancel")]
    public void Captions_follow_the_language_given_before_the_box_is_first_shown(int language, string ok, string cancel)
    {
        using var host = new HeadlessHost();
        var bed = MessageBoxBed.Build();

        bed.Box.SetLanguage(language);
        // No frame is stepped afterwards, so the captions must be in place by the time Show
        // returns.
        bed.Box.Show("m", null);

        Assert.Equal(ok, MessageBoxBed.Caption(bed.OnlyOk));
        Assert.Equal(ok, MessageBoxBed.Caption(bed.Ok));
        Assert.Equal(cancel, MessageBoxBed.Caption(bed.Cancel));
    }

    [Fact]
    public void Captions_are_fixed_at_creation_and_a_later_language_changes_nothing()
    {
        using var host = new HeadlessHost();
        // Activating the box inside Build fixes the captions before any language is given, which
        // yields the English pair.
        var bed = MessageBoxBed.Build(active: true);
        Assert.Equal(string.Empty, bed.Content.Text);

        bed.Box.SceneObject.SetActive(false);
        // Code 22 gives Japanese captions when set before the first showing; here hiding and
        // reopening the box must not apply it.
        bed.Box.SetLanguage(22);
        bed.Box.ShowOkCancel("m", null, null);

        Assert.Equal("Confirm", MessageBoxBed.Caption(bed.Ok));
        Assert.Equal("Cancel", MessageBoxBed.Caption(bed.Cancel));
    }
}
