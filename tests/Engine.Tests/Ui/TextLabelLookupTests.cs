/*
 * Checks how TextLabel.FirstOnOrBeneath picks a label from a tree of scene objects. Each test
 * starts a HeadlessHost, builds a small tree under one root with UiTestScene.Child, and compares
 * the label found with the expected instance. The tests then switch objects off or destroy them
 * and search again, so later assertions depend on the state left by earlier ones.
 */
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Scene;
using Gildmere.Engine.Ui;

namespace Gildmere.Engine.Tests.Ui;

public sealed class TextLabelLookupTests
{
    [Fact]
    public void Label_on_the_object_itself_comes_first()
    {
        using var host = new HeadlessHost();
        var button = new SceneObject("button");
        var own = button.AddComponent<TextLabel>();
        UiTestScene.Child(button, "child").AddComponent<TextLabel>();

        Assert.Same(own, TextLabel.FirstOnOrBeneath(button));
    }

    [Fact]
    public void Search_goes_depth_first_in_child_order_and_skips_switched_off_objects_with_all_beneath_them()
    {
        using var host = new HeadlessHost();
        var button = new SceneObject("button");
        var off = UiTestScene.Child(button, "off", active: false);
        off.AddComponent<TextLabel>();
        UiTestScene.Child(off, "under off").AddComponent<TextLabel>();
        var first = UiTestScene.Child(button, "first");
        var deep = UiTestScene.Child(UiTestScene.Child(first, "frame"), "deep").AddComponent<TextLabel>();
        var later = UiTestScene.Child(button, "later").AddComponent<TextLabel>();

        Assert.Same(deep, TextLabel.FirstOnOrBeneath(button));

        // Switching off the label's own object is enough to pass it over, and the search moves on
        // to the next sibling branch.
        deep.SceneObject.SetActive(false);
        Assert.Same(later, TextLabel.FirstOnOrBeneath(button));

        later.SceneObject.SetActive(false);
        Assert.Null(TextLabel.FirstOnOrBeneath(button));

        // The label on "off" now wins over the one beneath it, because an object is looked at
        // before its children.
        off.SetActive(true);
        Assert.Equal("off", TextLabel.FirstOnOrBeneath(button)!.Name);
    }

    [Fact]
    public void A_switched_off_button_is_searched_so_its_caption_can_be_written_before_it_is_shown()
    {
        using var host = new HeadlessHost();
        var screen = new SceneObject("screen");
        var button = UiTestScene.Child(screen, "repair", active: false);
        var label = UiTestScene.Child(button, "caption").AddComponent<TextLabel>();
        // Both the button and its parent are now off, yet the search still starts at the button:
        // only switched-off objects below the starting point are skipped.
        screen.SetActive(false);

        Assert.Same(label, TextLabel.FirstOnOrBeneath(button));
        Assert.Same(label, TextLabel.FirstOnOrBeneath(button.AddComponent<PushButton>()));
    }

    [Fact]
    public void Destroyed_objects_hold_no_label()
    {
        using var host = new HeadlessHost();
        var button = new SceneObject("button");
        var child = UiTestScene.Child(button, "child");
        child.AddComponent<TextLabel>();
        var spare = UiTestScene.Child(button, "spare").AddComponent<TextLabel>();

        EngineObject.Destroy(child);
        host.Step();
        Assert.Same(spare, TextLabel.FirstOnOrBeneath(button));

        // The spare label goes with its parent, so searching a destroyed root gives null rather
        // than an exception.
        EngineObject.Destroy(button);
        host.Step();
        Assert.Null(TextLabel.FirstOnOrBeneath(button));
    }
}
