using System.Numerics;
using Gildmere.Engine.Scene;
using Gildmere.Engine.Ui;

namespace Core.Showcase;

/// <summary>
/// The showcase's screen text over every scene: at the top left the open scene, the keys that exist and the
/// open scene's effect switches; at the top right what the SDK answered. It lies under the device's ad screen.
/// </summary>
public sealed class HintPanel
{
    public const string ObjectName = "Hud";

    // Below zero, so the device's ad screen (order 0) always covers the game's screens.
    public const int CanvasSortOrder = -20;

    private const float LineHeight = 40;
    private const float Margin = 24;
    private const float HintsWidth = 1040;
    private const float StatusWidth = 820;
    private const float BoxHeight = 4 * LineHeight + 28;

    private readonly UiCanvas _canvas;
    private readonly UiRect _status;

    private HintPanel(SceneObject root)
    {
        _canvas = root.AddComponent<UiCanvas>();
        _canvas.ReferenceSize = new Vector2(1920, 1080);
        _canvas.SortOrder = CanvasSortOrder;
        var hints = Box(root, "Hints", new Vector2(0, 0), new Vector2(Margin, Margin), new Vector2(HintsWidth, BoxHeight));
        Scene = Line(hints, "Hints.Scene", 0, 30, new Rgba(245, 222, 160));
        Keys = Line(hints, "Hints.Keys", 1, 26, Rgba.White);
        Effects = Line(hints, "Hints.Effects", 2, 26, new Rgba(170, 210, 255));
        Actions = Line(hints, "Hints.Actions", 3, 26, new Rgba(200, 205, 215));
        var status = Box(root, "Status", new Vector2(1, 0), new Vector2(-Margin, Margin), new Vector2(StatusWidth, BoxHeight));
        _status = status.GetComponent<UiRect>()!;
        Player = Line(status, "Status.Player", 0, 26, Rgba.White);
        AbTest = Line(status, "Status.AbTest", 1, 26, Rgba.White);
        Board = Line(status, "Status.Board", 2, 26, Rgba.White);
        Last = Line(status, "Status.Last", 3, 26, new Rgba(245, 222, 160));
        Fit();
    }

    public TextLabel Scene { get; }

    public TextLabel Keys { get; }

    public TextLabel Effects { get; }

    public TextLabel Actions { get; }

    public TextLabel Player { get; }

    public TextLabel AbTest { get; }

    public TextLabel Board { get; }

    public TextLabel Last { get; }

    /// <summary>Makes the panels on a new object under <paramref name="parent"/>.</summary>
    public static HintPanel Create(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = new SceneObject(ObjectName);
        root.Transform.SetParent(parent.Transform, keepWorldPlace: false);
        return new HintPanel(root);
    }

    /// <summary>
    /// The two boxes side by side where the screen is wide enough for both, else the SDK's box under the scene's
    /// (a phone held upright); the showcase calls this every frame, so a resized window follows.
    /// </summary>
    public void Fit()
    {
        // A small gap between them is enough: at 16:9 they stand 12 units apart.
        var sideBySide = _canvas.Size.X >= HintsWidth + StatusWidth + 2 * Margin + 8;
        var corner = sideBySide ? new Vector2(1, 0) : Vector2.Zero;
        _status.AnchorAt(corner);
        _status.Pivot = corner;
        _status.AnchoredPosition = sideBySide ? new Vector2(-Margin, Margin) : new Vector2(Margin, 2 * Margin + BoxHeight);
    }

    public void ShowStatus(SdkSession sdk)
    {
        ArgumentNullException.ThrowIfNull(sdk);
        Player.Text = sdk.Player;
        AbTest.Text = sdk.AbTest;
        Board.Text = sdk.Board;
        Last.Text = sdk.Last;
    }

    /// <summary>A dark box in one corner of the screen (the corner as anchor, (0, 0) the top left); its pointer presses go through to the scene.</summary>
    internal static SceneObject Box(SceneObject root, string name, Vector2 corner, Vector2 offset, Vector2 size)
    {
        var panel = UiElement.CreateChild<Panel>(root, name, offset, size);
        panel.Rect.AnchorAt(corner);
        panel.Rect.Pivot = corner;
        panel.Color = new Rgba(10, 14, 24, 190);
        panel.CatchesPointer = false;
        return panel.SceneObject;
    }

    /// <summary>The text of row <paramref name="row"/> (from 0) of a box, on one line.</summary>
    internal static TextLabel Line(SceneObject box, string name, int row, float fontSize, Rgba color)
    {
        var label = UiElement.CreateChild<TextLabel>(box, name, new Vector2(20, 14 + row * LineHeight), new Vector2(-40, LineHeight));
        label.Rect.AnchorMin = new Vector2(0, 0);
        label.Rect.AnchorMax = new Vector2(1, 0);
        label.Rect.Pivot = new Vector2(0, 0);
        label.Rect.AnchoredPosition = new Vector2(20, 14 + row * LineHeight);
        label.FontSize = fontSize;
        label.Color = color;
        label.Wrap = false;
        label.VerticalAlignment = VerticalAlignment.Middle;
        return label;
    }
}
