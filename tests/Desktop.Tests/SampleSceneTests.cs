using Gildmere.Engine.Hosting;
using Gildmere.Engine.Ui;


namespace Gildmere.Desktop.Tests;

public sealed class SampleSceneTests
{
    [Fact]
    public void Clicking_the_sample_button_moves_the_bar_on_and_round()
    {
        using var host = new HeadlessHost(new EngineOptions { ScreenWidth = 1280, ScreenHeight = 720, WriteLogFile = false });
        var scene = SampleScene.Build();
        host.Step();

        host.Click(scene.Button);
        Assert.Equal(60, scene.Progress.Value);
        // The caption on the button lets the press through to it.
        host.Click(TextLabel.FirstOnOrBeneath(scene.Button)!.Rect.ScreenRect.Center);
        Assert.Equal(70, scene.Progress.Value);
        for (var i = 0; i < 4; i++)
        {
            host.Click(scene.Button);
        }
        Assert.Equal(0, scene.Progress.Value);
        // A press beside the button does nothing.
        host.Click(scene.Progress);
        Assert.Equal(0, scene.Progress.Value);
    }
}
