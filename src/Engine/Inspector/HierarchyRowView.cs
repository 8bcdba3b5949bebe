/*
 * Builds a button with a face and a label once, then serves whichever entry the list puts in its
 * place. Show binds it to an object and must be called again when the entry, its position or its
 * state changes; Hide unbinds it. The click listener reads the object bound at that moment.
 */
using System.Numerics;
using Gildmere.Engine.Scene;
using Gildmere.Engine.Ui;
using S = Gildmere.Engine.Inspector.InspectorStyle;

namespace Gildmere.Engine.Inspector;

/// <summary>One on-screen row of the hierarchy list: a button with the object's name, indented by its depth.</summary>
internal sealed class HierarchyRowView
{
    private readonly PushButton _button;
    private readonly Panel _face;
    private readonly TextLabel _label;
    private SceneObject? _object;
    private string? _name;
    /// <summary>
    /// No entry has depth -1, so the first Show lays out the label whatever the name is.
    /// </summary>
    private int _depth = -1;

    public HierarchyRowView(SceneObject parent, float width, Action<SceneObject> select)
    {
        _button = UiElement.CreateChild<PushButton>(parent, "Object Row", Vector2.Zero, new Vector2(width, S.ObjectRowHeight));
        _button.Rect.AnchorAt(Vector2.Zero);
        _button.Rect.Pivot = Vector2.Zero;
        _face = _button.AddComponent<Panel>();
        _label = UiElement.CreateChild<TextLabel>(_button.SceneObject, "Name", Vector2.Zero, Vector2.Zero);
        _label.Rect.AnchorAt(Vector2.Zero);
        _label.Rect.Pivot = Vector2.Zero;
        _label.FontSize = S.TextSize;
        _label.Wrap = false;
        _label.VerticalAlignment = VerticalAlignment.Middle;
        // Added once for the life of the view; a click does nothing when the object is unbound or
        // destroyed.
        _button.AddClickListener(() =>
        {
            if (_object)
            {
                select(_object!);
            }
        });
    }

    public PushButton Button => _button;

    public void Show(HierarchyEntry entry, float y, bool selected)
    {
        _button.SceneObject.SetActive(true);
        _button.Rect.AnchoredPosition = new Vector2(0, y);
        _object = entry.Object;
        // The name is read every frame; the label changes only when it or the depth does.
        if (!ReferenceEquals(_name, entry.Object.Name) || _depth != entry.Depth)
        {
            _name = entry.Object.Name;
            _depth = entry.Depth;
            _label.Text = _name;
            _label.Rect.AnchoredPosition = new Vector2(8 + S.Indent * _depth, 0);
            // Leaves 8 units free on both sides: at an indent of 12, depth 2 in a button 300 wide
            // starts at 32 and is 260 wide, ending at 292.
            _label.Rect.SizeDelta = new Vector2(_button.Rect.SizeDelta.X - 16 - S.Indent * _depth, S.ObjectRowHeight);
        }
        _face.Color = selected ? S.Selection : S.NoFace;
        _label.Color = entry.Object.ActiveInHierarchy ? S.Text : S.Dim;
    }

    public void Hide()
    {
        _object = null;
        _button.SceneObject.SetActive(false);
    }
}
