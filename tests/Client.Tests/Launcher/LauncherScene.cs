using System.Numerics;
using Gildmere.Client.Launcher;
using Gildmere.Engine.Scene;
using Gildmere.Engine.Ui;

namespace Gildmere.Client.Tests.Launcher;

/// <summary>The start scene's objects as the desktop host lays them out: start screen, message box, sound object, launcher.</summary>
internal sealed class LauncherScene
{
    public AppLauncher Launcher { get; private init; } = null!;

    public LumoLoginController Login => Launcher.login;

    public MessageBoxBed Box { get; private init; } = null!;

    public SceneObject Sound { get; private init; } = null!;

    public ValueSlider Progress => Login.progress;

    public TextLabel Caption => Login.content;

    public PushButton Repair => Login.btn_RepairResuource;

    public PushButton Upload => Login.btn_UploadLog;

    public static LauncherScene Build()
    {
        var canvas = new SceneObject("Canvas", typeof(UiCanvas));
        var box = MessageBoxBed.Build(canvas);

        var screen = new SceneObject("LoginScreen");
        screen.SetActive(false);
        screen.Transform.SetParent(canvas.Transform, keepWorldPlace: false);
        var login = screen.AddComponent<LumoLoginController>();
        login.content = MessageBoxBed.Element<TextLabel>(screen, "Caption", new Vector2(0, 300), new Vector2(1400, 60));
        login.progress = MessageBoxBed.Element<ValueSlider>(screen, "Progress", new Vector2(0, 380), new Vector2(1200, 30));
        login.progress.SceneObject.SetActive(false);
        login.btn_RepairResuource = Button(screen, "Repair", new Vector2(700, -450));
        login.btn_RepairResuource.SceneObject.SetActive(false);
        login.btn_UploadLog = Button(screen, "Upload", new Vector2(700, -350));

        var sound = new SceneObject("Sound");
        sound.SetActive(false);

        var launcherObject = new SceneObject("AppLauncher");
        launcherObject.SetActive(false);
        var launcher = launcherObject.AddComponent<AppLauncher>();
        launcher.login = login;
        launcher.messageBox = box.Box;
        launcher.soundInitializer = sound;
        launcherObject.SetActive(true);
        return new LauncherScene { Launcher = launcher, Box = box, Sound = sound };
    }

    private static PushButton Button(SceneObject parent, string name, Vector2 position)
    {
        var button = MessageBoxBed.Element<PushButton>(parent, name, position, new Vector2(300, 80));
        MessageBoxBed.Element<TextLabel>(button.SceneObject, "Label", Vector2.Zero, new Vector2(300, 80));
        return button;
    }
}
