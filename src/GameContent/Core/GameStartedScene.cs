/*
 * Builds the whole screen in OnCreate, as objects under its own transform: a canvas, then a
 * background panel and a centred caption as the canvas's children.
 */
using System.Numerics;
using Gildmere.Engine.Scene;
using Gildmere.Engine.Ui;

namespace Core;

/// <summary>The scene shown once the game code runs: a full-screen canvas with one line of text.</summary>
public sealed class GameStartedScene : Component
{
    public const string Message = "The game has started.";

    /// <summary>
    /// Empty until OnCreate runs; it is set apart from the label, so later changes to the label's
    /// text do not show here.
    /// </summary>
    public string Text { get; private set; } = string.Empty;

    protected override void OnCreate()
    {
        Text = Message;
        var canvas = new SceneObject("GameCanvas");
        canvas.Transform.SetParent(Transform, keepWorldPlace: false);
        canvas.AddComponent<UiCanvas>().ReferenceSize = new Vector2(1920, 1080);

        var background = new SceneObject("Background");
        background.Transform.SetParent(canvas.Transform, keepWorldPlace: false);
        var panel = background.AddComponent<Panel>();
        panel.Color = new Rgba(24, 30, 44);
        panel.Rect.Stretch();

        var caption = new SceneObject("Caption");
        caption.Transform.SetParent(canvas.Transform, keepWorldPlace: false);
        var label = caption.AddComponent<TextLabel>();
        label.Text = Message;
        label.FontSize = 64;
        label.Color = new Rgba(240, 214, 150);
        label.Alignment = HorizontalAlignment.Center;
        label.VerticalAlignment = VerticalAlignment.Middle;
        // Both anchors meet at the canvas's centre, so the size delta is the caption's full size:
        // 1600 of the 1920 reference units across.
        label.Rect.AnchorAt(new Vector2(0.5f, 0.5f));
        label.Rect.SizeDelta = new Vector2(1600, 200);
    }
}
