using System.Numerics;
using Gildmere.Engine.Scene;
using Gildmere.Engine.Ui;

namespace Gildmere.Client.Launcher;

/// <summary>
/// The start scene, built in code: the background picture, the start screen (caption, progress bar, repair and
/// log-upload buttons), the message box, the sound start-up object and the launcher that drives them. Objects
/// get their fields while switched off, so that no component is created half set up. The desktop host opens it
/// as its first scene; the launcher's tests build the same one.
/// </summary>
public sealed class StartScene
{
    public static readonly Vector2 ReferenceSize = new(1920, 1080);
    public static readonly string DefaultBackgroundPath = Path.Combine(AppContext.BaseDirectory, "assets", "textures", "start-background.png");

    private StartScene(UiCanvas canvas, AppLauncher launcher)
    {
        Canvas = canvas;
        Launcher = launcher;
    }

    public UiCanvas Canvas { get; }

    public AppLauncher Launcher { get; }

    public LumoLoginController Login => Launcher.login;

    public LumoMessageBoxController MessageBox => Launcher.messageBox;

    public static StartScene Build(string? backgroundPath = null)
    {
        var canvas = new SceneObject("Canvas").AddComponent<UiCanvas>();
        canvas.ReferenceSize = ReferenceSize;
        // Every element is placed inside the 1920 x 1080 reference; this rule keeps all of it on screen in any shape.
        canvas.ScaleRule = CanvasScaleRule.FitReference;

        var background = Child(canvas.SceneObject, "Background", active: false);
        background.AddComponent<PictureView>().Texture = PixelTexture.LoadPng(backgroundPath ?? DefaultBackgroundPath);
        background.AddComponent<LumoBackground>();
        background.SetActive(true);

        var login = BuildLogin(canvas.SceneObject);
        var box = BuildMessageBox(canvas.SceneObject);
        var sound = new SceneObject("SoundInitializer");
        sound.SetActive(false);
        sound.AddComponent<SoundInitializer>();

        var launcherObject = new SceneObject("AppLauncher");
        launcherObject.SetActive(false);
        var launcher = launcherObject.AddComponent<AppLauncher>();
        launcher.login = login;
        launcher.messageBox = box;
        launcher.soundInitializer = sound;
        launcherObject.SetActive(true);
        return new StartScene(canvas, launcher);
    }

    private static LumoLoginController BuildLogin(SceneObject canvas)
    {
        var screen = Child(canvas, "LoginScreen", active: false);
        screen.AddComponent<UiRect>().Stretch();

        var title = Element<TextLabel>(screen, "Title", new Vector2(0, -300), new Vector2(1200, 140));
        title.Text = "Gildmere";
        title.FontSize = 120;
        title.Color = new Rgba(250, 226, 160);
        title.Alignment = HorizontalAlignment.Center;

        var caption = Element<TextLabel>(screen, "Caption", new Vector2(0, 330), new Vector2(1600, 60));
        AcrossWidth(caption.Rect, 1600);
        caption.FontSize = 38;
        caption.Color = new Rgba(245, 245, 250);
        caption.Alignment = HorizontalAlignment.Center;
        caption.VerticalAlignment = VerticalAlignment.Middle;

        var progress = Element<ValueSlider>(screen, "Progress", new Vector2(0, 400), new Vector2(1300, 26));
        AcrossWidth(progress.Rect, 1300);
        progress.FillColor = new Rgba(240, 190, 90);
        progress.TrackColor = new Rgba(30, 28, 44, 220);
        progress.SceneObject.SetActive(false);

        // The two buttons keep to the top-right corner, 30 units in from its right edge.
        var repair = Button(screen, "RepairButton", new Vector2(-30, 32), new Vector2(320, 76), new Rgba(70, 60, 110, 230), 30);
        TopRight(repair.Rect);
        repair.SceneObject.SetActive(false);
        var upload = Button(screen, "UploadLogButton", new Vector2(-30, 122), new Vector2(320, 76), new Rgba(50, 70, 100, 230), 26);
        TopRight(upload.Rect);

        var controller = screen.AddComponent<LumoLoginController>();
        controller.progress = progress;
        controller.content = caption;
        controller.btn_RepairResuource = repair;
        controller.btn_UploadLog = upload;
        return controller;
    }

    private static LumoMessageBoxController BuildMessageBox(SceneObject canvas)
    {
        var boxObject = Child(canvas, "MessageBox", active: false);
        // The dim layer takes every press, so nothing behind the box can be clicked while it is up.
        var dim = boxObject.AddComponent<Panel>();
        dim.Rect.Stretch();
        dim.Color = new Rgba(0, 0, 0, 150);

        var frame = Element<Panel>(boxObject, "Frame", Vector2.Zero, new Vector2(1100, 560));
        frame.Color = new Rgba(24, 26, 40, 240);
        var content = Element<TextLabel>(frame.SceneObject, "Content", new Vector2(0, -80), new Vector2(980, 300));
        content.FontSize = 40;
        content.Alignment = HorizontalAlignment.Center;
        content.VerticalAlignment = VerticalAlignment.Middle;

        var okColor = new Rgba(200, 150, 60);
        var controller = boxObject.AddComponent<LumoMessageBoxController>();
        controller.content = content;
        controller.OnlyOkBtn = Button(frame.SceneObject, "OnlyOkBtn", new Vector2(0, 180), new Vector2(340, 96), okColor, 36);
        controller.Btn_Ok = Button(frame.SceneObject, "Btn_Ok", new Vector2(-220, 180), new Vector2(340, 96), okColor, 36);
        controller.Btn_Cancel = Button(frame.SceneObject, "Btn_Cancel", new Vector2(220, 180), new Vector2(340, 96), new Rgba(80, 84, 100), 36);
        return controller;
    }

    private static PushButton Button(SceneObject parent, string name, Vector2 position, Vector2 size, Rgba face, float fontSize)
    {
        var button = Element<PushButton>(parent, name, position, size);
        button.AddComponent<Panel>().Color = face;
        var label = Element<TextLabel>(button.SceneObject, "Label", Vector2.Zero, size);
        label.Rect.Stretch();
        label.FontSize = fontSize;
        label.Alignment = HorizontalAlignment.Center;
        label.VerticalAlignment = VerticalAlignment.Middle;
        return button;
    }

    private static void TopRight(UiRect rect)
    {
        rect.AnchorAt(new Vector2(1, 0));
        rect.Pivot = new Vector2(1, 0);
    }

    // Stretched across the screen's width with the margins it has at the reference width, at its height.
    private static void AcrossWidth(UiRect rect, float referenceWidth)
    {
        rect.AnchorMin = new Vector2(0, 0.5f);
        rect.AnchorMax = new Vector2(1, 0.5f);
        rect.SizeDelta = new Vector2(referenceWidth - ReferenceSize.X, rect.SizeDelta.Y);
    }

    private static SceneObject Child(SceneObject parent, string name, bool active)
    {
        var obj = new SceneObject(name);
        obj.SetActive(active);
        obj.Transform.SetParent(parent.Transform, keepWorldPlace: false);
        return obj;
    }

    private static T Element<T>(SceneObject parent, string name, Vector2 position, Vector2 size) where T : UiElement, new() =>
        UiElement.CreateChild<T>(parent, name, position, size);
}
