using System.Numerics;
using Gildmere.Engine.Scene;
using Gildmere.Engine.Ui;

namespace Core.Showcase;

/// <summary>
/// The credits: one object over every scene, hidden until its key shows it, holding the thanks list. The
/// credits' controller (with the credits video) belongs on <see cref="Holder"/>.
/// </summary>
public sealed class CreditsHolder
{
    public const string ObjectName = "Credits";

    // Above the hints, below the device's ad screen.
    public const int CanvasSortOrder = -10;

    public static readonly IReadOnlyList<string> Lines =
    [
        "Gildmere showcase: the sample game code Gildmere.Runtime",
        "Scenes, meshes and effects made in code by the Gildmere client team",
        "UI font: Noto Sans CJK, under the SIL Open Font License 1.1",
        "Thank you for playing.",
    ];

    private CreditsHolder(SceneObject holder)
    {
        Holder = holder;
    }

    /// <summary>
    /// The object that holds the credits. A controller that hides its own object when it starts must be added
    /// while the object is shown, so that it hides it at once and the credits key then shows it for good.
    /// </summary>
    public SceneObject Holder { get; }

    public bool Shown => Holder.ActiveSelf;

    public static CreditsHolder Create(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var holder = new SceneObject(ObjectName);
        holder.Transform.SetParent(parent.Transform, keepWorldPlace: false);
        var canvas = holder.AddComponent<UiCanvas>();
        canvas.ReferenceSize = new Vector2(1920, 1080);
        canvas.SortOrder = CanvasSortOrder;
        var shade = UiElement.CreateChild<Panel>(holder, "Shade", Vector2.Zero, Vector2.Zero);
        shade.Rect.Stretch();
        shade.Color = new Rgba(6, 8, 14, 225);
        Label(holder, "Title", "Credits", -230, 72, new Rgba(245, 222, 160));
        for (var i = 0; i < Lines.Count; i++)
        {
            Label(holder, "Line" + i, Lines[i], -80 + i * 70, 34, Rgba.White);
        }
        Label(holder, "Close", ShowcaseKeys.Label(ShowcaseKeys.Credits) + " Close the credits", 300, 28, new Rgba(170, 180, 200));
        holder.SetActive(false);
        return new CreditsHolder(holder);
    }

    public void Toggle() => Holder.SetActive(!Holder.ActiveSelf);

    private static void Label(SceneObject holder, string name, string text, float y, float size, Rgba color)
    {
        var label = UiElement.CreateChild<TextLabel>(holder, name, new Vector2(0, y), new Vector2(1700, size * 1.6f));
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = HorizontalAlignment.Center;
        label.VerticalAlignment = VerticalAlignment.Middle;
    }
}
