/*
 * Builds a message box for tests without the whole start scene, or wraps one that a scene has
 * already built. Build assembles the object tree, fills the controller's fields and only then
 * activates the box if asked; Over just wraps. Either way the tests read and press the parts
 * through the same properties.
 */
using System.Numerics;
using Gildmere.Client.Launcher;
using Gildmere.Engine.Scene;
using Gildmere.Engine.Ui;

namespace Gildmere.Client.Tests.Launcher;

/// <summary>A canvas with one message box: a content label and three buttons, each with a caption label beneath it.</summary>
internal sealed class MessageBoxBed
{
    private MessageBoxBed(LumoMessageBoxController box)
    {
        Box = box;
    }

    public LumoMessageBoxController Box { get; }

    public TextLabel Content => Box.content;

    public PushButton OnlyOk => Box.OnlyOkBtn;

    public PushButton Ok => Box.Btn_Ok;

    public PushButton Cancel => Box.Btn_Cancel;

    /// <summary>
    /// Takes the parents into account, so a box under an inactive canvas does not count as shown.
    /// </summary>
    public bool Shown => Box.SceneObject.ActiveInHierarchy;

    public static MessageBoxBed Build(SceneObject? canvasObject = null, bool active = false)
    {
        canvasObject ??= new SceneObject("Canvas", typeof(UiCanvas));
        var boxObject = new SceneObject("MessageBox");
        // Kept inactive while it is put together, because the controller fixes its captions when
        // it first becomes active. By then its label and buttons must be assigned, and a test may
        // want to call SetLanguage first.
        boxObject.SetActive(false);
        boxObject.Transform.SetParent(canvasObject.Transform, keepWorldPlace: false);
        var panel = boxObject.AddComponent<Panel>();
        panel.Rect.SizeDelta = new Vector2(900, 500);
        var box = boxObject.AddComponent<LumoMessageBoxController>();
        box.content = Element<TextLabel>(boxObject, "Content", new Vector2(0, -80), new Vector2(800, 200));
        box.OnlyOkBtn = Button(boxObject, "OnlyOkBtn", new Vector2(0, 150));
        box.Btn_Ok = Button(boxObject, "Btn_Ok", new Vector2(-200, 150));
        box.Btn_Cancel = Button(boxObject, "Btn_Cancel", new Vector2(200, 150));
        boxObject.SetActive(active);
        return new MessageBoxBed(box);
    }

    /// <summary>The same view of a message box that a scene built.</summary>
    public static MessageBoxBed Over(LumoMessageBoxController box) => new(box);

    public static string Caption(PushButton button) => LumoMessageBoxController.Caption(button).Text;

    private static PushButton Button(SceneObject parent, string name, Vector2 position)
    {
        var button = Element<PushButton>(parent, name, position, new Vector2(300, 90));
        // The label has to be a child of the button, since Caption is given nothing but the button
        // to find it from.
        Element<TextLabel>(button.SceneObject, "Label", Vector2.Zero, new Vector2(300, 90));
        return button;
    }

    internal static T Element<T>(SceneObject parent, string name, Vector2 position, Vector2 size) where T : UiElement, new() =>
        UiElement.CreateChild<T>(parent, name, position, size);
}
