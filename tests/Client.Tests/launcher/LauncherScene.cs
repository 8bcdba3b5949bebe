/*
 * Gives the launcher's tests short names for the parts of a built start scene. Build makes the
 * StartScene and keeps its launcher and a MessageBoxBed over its message box; the other properties
 * read through the launcher's own fields on each access.
 */
using Gildmere.Client.Launcher;
using Gildmere.Engine.Scene;
using Gildmere.Engine.Ui;

namespace Gildmere.Client.Tests.Launcher;

/// <summary>The host's start scene, with the parts the launcher's tests look at and press.</summary>
internal sealed class LauncherScene
{
    private LauncherScene(StartScene scene)
    {
        Launcher = scene.Launcher;
        Box = MessageBoxBed.Over(scene.MessageBox);
    }

    public AppLauncher Launcher { get; }

    public LumoLoginController Login => Launcher.login;

    public MessageBoxBed Box { get; }

    public SceneObject Sound => Launcher.soundInitializer;

    public ValueSlider Progress => Login.progress;

    public TextLabel Caption => Login.content;

    public PushButton Repair => Login.btn_RepairResuource;

    public PushButton Upload => Login.btn_UploadLog;

    public static LauncherScene Build() => new(StartScene.Build());
}
