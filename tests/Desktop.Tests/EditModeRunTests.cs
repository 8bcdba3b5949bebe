/*
 * Runs the host headless for five frames with two counting components in the first scene, and
 * compares how many updates each got with and without edit mode. EditedCounter differs from
 * Counter only by its RunInEditMode mark, so a difference between their counts comes from that
 * mark.
 */
using Gildmere.Engine.Inspector;
using Gildmere.Engine.Scene;

namespace Gildmere.Desktop.Tests;

/// <summary>A headless run of the host with and without <c>--edit-mode</c>.</summary>
public sealed class EditModeRunTests
{
    [Theory]
    [InlineData(false, 5, 5)]
    [InlineData(true, 5, 0)]
    public void In_edit_mode_only_components_marked_for_it_get_their_callbacks(bool editMode, int editedUpdates, int playedUpdates)
    {
        var data = Path.Combine(Path.GetTempPath(), "gildmere-edit-" + Guid.NewGuid().ToString("N"));
        string[] args = ["--headless", "--unpaced", "--frames", "5", "--server", "none", "--data-dir", data];
        var options = DesktopOptions.Parse(editMode ? [.. args, "--edit-mode"] : args);
        Counter? edited = null;
        Counter? played = null;
        var inspector = false;
        try
        {
            var code = DesktopApp.Run(options, firstScene: () =>
            {
                // This callback runs inside DesktopApp.Run, so the components are kept in outer
                // variables for the checks after the host has ended. The inspector must already be
                // in the scene at this point.
                edited = new SceneObject("Edited").AddComponent<EditedCounter>();
                played = new SceneObject("Played").AddComponent<Counter>();
                inspector = SceneObject.FindFirst<DebugInspector>() != null;
            });
            Assert.Equal(0, code);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }

        Assert.Equal((editedUpdates, playedUpdates), (edited!.Updates, played!.Updates));
        // Edit mode holds back creation as well as updates: the unmarked counter has 0 creations
        // there and 1 in a played run.
        Assert.Equal(editMode ? 0 : 1, played.Creations);
        Assert.True(inspector, "the host did not install the debug inspector");
    }

    private class Counter : Component
    {
        public int Creations { get; private set; }

        public int Updates { get; private set; }

        protected override void OnCreate() => Creations++;

        protected override void OnUpdate() => Updates++;
    }

    [RunInEditMode]
    private sealed class EditedCounter : Counter;
}
