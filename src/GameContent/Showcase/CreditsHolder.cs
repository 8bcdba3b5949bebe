using System.Numerics;
using Gildmere.Client.Effects;
using Gildmere.Engine.Media;
using Gildmere.Engine.Scene;
using Gildmere.Engine.Ui;

namespace Core.Showcase;

/// <summary>
/// The credits: one object over every scene, hidden until its key shows it, holding the thanks list, the
/// credits' controller and the credits video it refers to (which the desktop engine does not play).
/// </summary>
public sealed class CreditsHolder
{
    public const string ObjectName = "Credits";

    // Above the hints, below the device's ad screen.
    public const int CanvasSortOrder = -10;

    /// <summary>The credits video, relative to the streaming-assets folder, as a device build would carry it.</summary>
    public const string VideoClipPath = "Video/credits.mp4";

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

    /// <summary>The object that holds the credits, with their <see cref="GratitudeListController"/>.</summary>
    public SceneObject Holder { get; }

    public GratitudeListController Controller => Holder.GetComponent<GratitudeListController>()!;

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
        var video = new SceneObject("Credits Video");
        video.Transform.SetParent(holder.Transform, keepWorldPlace: false);
        video.AddComponent<VideoPlayback>().ClipPath = VideoClipPath;
        // Left shown: the controller hides its object when it starts, before the first frame is drawn. Hidden
        // here, it would start only when the key first shows the credits, and hide them again at once.
        holder.AddComponent<GratitudeListController>().VideoPlayer = video.GetComponent<VideoPlayback>();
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
