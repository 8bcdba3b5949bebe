/*
 * Builds a small fixed tree of UI elements in code and hands back the parts a caller may want to
 * reach. The constructor is private, so Build is the way in: it makes the canvas, then hangs each
 * element under it, or under the button, through Add. The click handler captures the slider
 * itself, so the button moves the bar without going through the SampleScene instance.
 */
using System.Numerics;
using Gildmere.Engine.Scene;
using Gildmere.Engine.Ui;

namespace Gildmere.Desktop;

/// <summary>
/// What the window shows until the start scene exists: a caption, a progress bar at half and a button that
/// moves the bar on, drawn with the bundled font.
/// </summary>
internal sealed class SampleScene
{
    public static readonly Vector2 ReferenceSize = new(1280, 720);
    public static readonly Rgba Background = new(18, 20, 28);
    public static readonly Rgba CaptionColor = new(240, 240, 245);

    private SampleScene(UiCanvas canvas, TextLabel caption, ValueSlider progress, PushButton button)
    {
        Canvas = canvas;
        Caption = caption;
        Progress = progress;
        Button = button;
    }

    public UiCanvas Canvas { get; }

    public TextLabel Caption { get; }

    public ValueSlider Progress { get; }

    public PushButton Button { get; }

    public static SampleScene Build()
    {
        var canvas = new SceneObject("Canvas").AddComponent<UiCanvas>();
        canvas.ReferenceSize = ReferenceSize;
        var background = Add<Panel>(canvas.SceneObject, "Background");
        background.Rect.Stretch();
        background.Color = Background;

        var title = Add<TextLabel>(canvas.SceneObject, "Title", new Vector2(0, -200), new Vector2(900, 90));
        title.Text = "Gildmere";
        title.FontSize = 64;
        title.Color = new Rgba(230, 200, 120);
        title.Alignment = HorizontalAlignment.Center;

        var caption = Add<TextLabel>(canvas.SceneObject, "Caption", new Vector2(0, -40), new Vector2(900, 60));
        caption.Text = "アップデートリソースを初期化...";
        caption.FontSize = 36;
        caption.Color = CaptionColor;
        caption.Alignment = HorizontalAlignment.Center;
        caption.VerticalAlignment = VerticalAlignment.Middle;

        var progress = Add<ValueSlider>(canvas.SceneObject, "Progress", new Vector2(0, 40), new Vector2(800, 24));
        progress.MinValue = 0;
        progress.MaxValue = 100;
        // Set after the range, so 50 is half of 0 to 100.
        progress.Value = 50;

        var button = Add<PushButton>(canvas.SceneObject, "Button", new Vector2(0, 150), new Vector2(280, 72));
        // The panel is a component added to the button itself, while the label below is a child
        // object with its own rect.
        var face = button.AddComponent<Panel>();
        face.Color = new Rgba(60, 90, 160);
        var label = Add<TextLabel>(button.SceneObject, "Label");
        label.Rect.Stretch();
        label.Text = "リソース修復";
        label.FontSize = 30;
        label.Alignment = HorizontalAlignment.Center;
        label.VerticalAlignment = VerticalAlignment.Middle;
        // The wrap is tested before the step, so the full bar stays visible for one click: from
        // 50, five clicks reach 100 and the sixth goes back to 0.
        button.AddClickListener(() => progress.Value = progress.Value >= progress.MaxValue ? 0 : progress.Value + 10);

        return new SampleScene(canvas, caption, progress, button);
    }

    /// <summary>
    /// Vector2 values other than default can't be default arguments, hence the nullable parameters:
    /// null means position zero and a size of 100 by 100.
    /// </summary>
    private static T Add<T>(SceneObject parent, string name, Vector2? position = null, Vector2? size = null) where T : UiElement, new() =>
        UiElement.CreateChild<T>(parent, name, position ?? Vector2.Zero, size ?? new Vector2(100, 100));
}
