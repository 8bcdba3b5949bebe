/*
 * Lists the world's objects and the selected object's components above the game, and writes edits
 * straight back to the fields. OnLateUpdate drives it: the toggle key, then Drag, then Refresh,
 * which walks the world, rebuilds the rows if the selection's components changed, reads the values
 * and lays out both panels. Entries and views are reused by position, so what one stands for can
 * change with the next Refresh. Clicks come back through Select and Press, while the page buttons
 * only move scroll offsets that the next layout reads. BuildUi must run before Refresh or Drag;
 * Show sees to that.
 */
using System.Numerics;
using Gildmere.Engine.Input;
using Gildmere.Engine.Scene;
using Gildmere.Engine.Ui;
using S = Gildmere.Engine.Inspector.InspectorStyle;

namespace Gildmere.Engine.Inspector;

/// <summary>
/// The engine's stand-in for an editor, shown and hidden by <see cref="ToggleKey"/> above the game's UI. On the
/// left it lists the loaded objects (a click selects one); on the right the selected object's components with
/// their fields as the attributes shape them (headings, gaps, hidden fields), ranged numbers on sliders, booleans
/// on switches, other values as text, and the components' commands as buttons. Values are read again every
/// frame while it is shown; a value outside its range is shown as it is. Hidden, it costs one key check a frame.
/// The Inspector folder owns it and its rows; it uses Scene, Ui, Input, Tasks and Core.
/// </summary>
[RunInEditMode]
public sealed class DebugInspector : Component
{
    public const Key DefaultToggleKey = Key.F1;

    /// <summary>The sort order of its canvas, above the game's canvases.</summary>
    public const int CanvasSortOrder = 30000;

    public const string ObjectName = "Debug Inspector";

    private readonly List<HierarchyEntry> _entries = [];
    /// <summary>
    /// Entries made so far, kept for reuse: _entries holds the first of them in order, so a walk
    /// makes new ones only when the world lists more objects than before.
    /// </summary>
    private readonly List<HierarchyEntry> _entryPool = [];
    private readonly List<InspectorRow> _rows = [];
    /// <summary>
    /// The live components that _rows was built for, in order; RowsMatchSelection compares them
    /// with the selection to tell when the rows are stale.
    /// </summary>
    private readonly List<Component> _rowsFor = [];
    private readonly List<HierarchyRowView> _objectViews = [];
    private readonly List<InspectorRowView> _rowViews = [];
    private SceneObject? _ui;
    private UiCanvas? _canvas;
    private Panel? _hierarchy;
    private Panel? _detail;
    private TextLabel? _title;
    private string? _titleName;
    private bool _titleActive;
    private int _objectScroll;
    private int _objectCapacity = 1;
    private int _rowScroll;
    private int _rowsShown;
    private InspectorRow? _dragging;

    /// <summary>The key that shows and hides the inspector.</summary>
    public Key ToggleKey { get; set; } = DefaultToggleKey;

    public bool Shown { get; private set; }

    /// <summary>The object whose components are listed, or null.</summary>
    public SceneObject? Selected { get; private set; }

    /// <summary>The loaded objects, depth first, as of the last frame the inspector was shown.</summary>
    public IReadOnlyList<HierarchyEntry> Objects => _entries;

    /// <summary>The selected object's rows: each component's title, then its headings, gaps, fields and commands.</summary>
    public IReadOnlyList<InspectorRow> Rows => _rows;

    /// <summary>The inspector's own canvas, made when it is first shown.</summary>
    public UiCanvas? Canvas => _canvas;

    /// <summary>The running inspector, or a new one on an object of its own that survives scene loads.</summary>
    public static DebugInspector Install()
    {
        if (SceneObject.FindFirst<DebugInspector>() is { } running)
        {
            return running;
        }
        var holder = new SceneObject(ObjectName);
        holder.SurviveSceneLoads();
        return holder.AddComponent<DebugInspector>();
    }

    public void Show()
    {
        if (Shown)
        {
            return;
        }
        Shown = true;
        // Its panels are made at the first showing, and again if something destroyed them.
        (_ui ? _ui! : BuildUi()).SetActive(true);
        Refresh();
    }

    /// <summary>
    /// Works before any UI was made, since OnDisable can call it on an inspector never shown. The
    /// grab is dropped so that a later showing doesn't go on with an old drag.
    /// </summary>
    public void Hide()
    {
        Shown = false;
        _dragging = null;
        _ui?.SetActive(false);
    }

    public void Toggle()
    {
        if (Shown)
        {
            Hide();
        }
        else
        {
            Show();
        }
    }

    /// <summary>Lists <paramref name="target"/>'s components, or none for null.</summary>
    public void Select(SceneObject? target)
    {
        // A destroyed object tests as false and is stored as null. The scroll starts over because
        // the old offset belonged to another object's rows.
        Selected = target ? target : null;
        _rowScroll = 0;
        if (Shown)
        {
            Refresh();
        }
    }

    /// <summary>
    /// Drag comes before Refresh: a press is tested against the bars where the last layout put
    /// them, and the value it sets is laid out in the same frame.
    /// </summary>
    protected internal override void OnLateUpdate()
    {
        if (UserInput.KeyWentDown(ToggleKey))
        {
            Toggle();
        }
        if (Shown)
        {
            Drag();
            Refresh();
        }
    }

    protected internal override void OnDisable() => Hide();

    /// <summary>
    /// The UI is an object of its own, not a child of the inspector's, so it has to be destroyed
    /// explicitly.
    /// </summary>
    protected internal override void OnDestroy() => Destroy(_ui);

    private void Refresh()
    {
        // The reference can outlive the object. Once it is cleared, the row check below finds no
        // components to match and the old rows are emptied.
        if (Selected is not null && !Selected)
        {
            Selected = null;
        }
        FillEntries();
        LayOutObjects();
        if (!RowsMatchSelection())
        {
            RebuildRows();
        }
        foreach (var row in _rows)
        {
            row.Refresh();
        }
        LayOutRows();
        UpdateTitle();
    }

    /// <summary>
    /// World.Objects is flat, so only parentless objects start a tree and AddTree reaches the rest.
    /// A hidden object takes its whole subtree out of the list.
    /// </summary>
    private void FillEntries()
    {
        _entries.Clear();
        var objects = SceneObject.World.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            if (objects[i].Transform.Parent == null && !objects[i].Hidden && !ReferenceEquals(objects[i], _ui))
            {
                AddTree(objects[i], 0);
            }
        }
    }

    private void AddTree(SceneObject obj, int depth)
    {
        if (_entries.Count == _entryPool.Count)
        {
            _entryPool.Add(new HierarchyEntry());
        }
        var entry = _entryPool[_entries.Count];
        entry.Object = obj;
        entry.Depth = depth;
        // A reused entry may still hold the button of an earlier layout; LayOutObjects sets it
        // again for the entries on screen.
        entry.Button = null;
        _entries.Add(entry);
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            var child = obj.Transform.GetChild(i).SceneObject;
            if (!child.Hidden)
            {
                AddTree(child, depth + 1);
            }
        }
    }

    private void LayOutObjects()
    {
        // The 8 units are 4 above and 4 below the rows. One row is counted even in a panel too low
        // for it. The clamp stops at the last full page: 50 entries at a capacity of 20 scroll
        // from 0 to 30.
        var height = _hierarchy!.Rect.CanvasRect.Height;
        _objectCapacity = Math.Max(1, (int)((height - S.TitleHeight - 8) / S.ObjectRowHeight));
        _objectScroll = Math.Clamp(_objectScroll, 0, Math.Max(0, _entries.Count - _objectCapacity));
        var shown = Math.Min(_objectCapacity, _entries.Count - _objectScroll);
        while (_objectViews.Count < shown)
        {
            _objectViews.Add(new HierarchyRowView(_hierarchy.SceneObject, S.HierarchyWidth, Select));
        }
        for (var k = 0; k < _objectViews.Count; k++)
        {
            if (k < shown)
            {
                var entry = _entries[_objectScroll + k];
                _objectViews[k].Show(entry, S.TitleHeight + 4 + k * S.ObjectRowHeight, entry.Object == Selected);
                entry.Button = _objectViews[k].Button;
            }
            else
            {
                _objectViews[k].Hide();
            }
        }
    }

    /// <summary>
    /// Compares by identity and order, passing over destroyed components as RebuildRows does. The
    /// final count catches a selection that got shorter: A and B against rows built for A, B and C
    /// agree twice, but 2 is not 3.
    /// </summary>
    private bool RowsMatchSelection()
    {
        var count = 0;
        if (Selected is { } selected)
        {
            foreach (var component in selected.Components)
            {
                if (component.IsDestroyed)
                {
                    continue;
                }
                if (count >= _rowsFor.Count || !ReferenceEquals(_rowsFor[count], component))
                {
                    return false;
                }
                count++;
            }
        }
        return count == _rowsFor.Count;
    }

    private void RebuildRows()
    {
        _rows.Clear();
        _rowsFor.Clear();
        _dragging = null;
        if (Selected is { } selected)
        {
            foreach (var component in selected.Components)
            {
                if (component.IsDestroyed)
                {
                    continue;
                }
                _rowsFor.Add(component);
                _rows.Add(new InspectorRow(component, null));
                foreach (var member in InspectedType.MembersOf(component.GetType()))
                {
                    _rows.Add(new InspectorRow(component, member));
                }
            }
        }
    }

    private void LayOutRows()
    {
        var bottom = _detail!.Rect.CanvasRect.Height - 6;
        var y = S.TitleHeight + 6;
        // The offset may go up to the last row, so the final page can be partly empty; row heights
        // differ, so there is no fixed capacity to clamp by as in the object list.
        _rowScroll = Math.Clamp(_rowScroll, 0, Math.Max(0, _rows.Count - 1));
        var used = 0;
        var i = _rowScroll;
        for (; i < _rows.Count && y + _rows[i].Height <= bottom; i++)
        {
            if (used == _rowViews.Count)
            {
                _rowViews.Add(new InspectorRowView(_detail.SceneObject, S.DetailWidth, Press));
            }
            _rowViews[used++].Show(_rows[i], y);
            y += _rows[i].Height;
        }
        _rowsShown = i - _rowScroll;
        for (; used < _rowViews.Count; used++)
        {
            _rowViews[used].Hide();
        }
    }

    private void UpdateTitle()
    {
        var name = Selected?.Name;
        var active = Selected is { ActiveInHierarchy: true };
        // The length test makes the first write happen: on a new, empty label with nothing
        // selected, name and state already equal the remembered null and false, and the prompt
        // would not appear.
        if (ReferenceEquals(name, _titleName) && active == _titleActive && _title!.Text.Length > 0)
        {
            return;
        }
        _titleName = name;
        _titleActive = active;
        _title!.Text = name == null ? "Select an object on the left" : active ? name : name + " (inactive)";
        _title.Color = name == null || !active ? S.Dim : S.Text;
    }

    private void Press(InspectorRow row)
    {
        if (row.Kind == InspectorRowKind.Command)
        {
            row.Run();
        }
        else if (row.Toggles)
        {
            row.Flip();
        }
    }

    // A press on a slider (or just above or below its thin bar) grabs it; while held, the value follows the pointer.
    private void Drag()
    {
        var pointer = UserInput.PointerPosition;
        if (UserInput.PrimaryWentDown)
        {
            _dragging = SliderRowAt(pointer);
        }
        // The release frame counts too, so the value ends where the pointer was let go. A grabbed
        // row that has no slider at the moment keeps its value.
        if (_dragging is { Slider: { } slider } && (UserInput.PrimaryHeld || UserInput.PrimaryWentUp))
        {
            var bar = slider.Rect.ScreenRect;
            // Share of the bar's width, held within 0 to 1 when the pointer leaves it. A bar from
            // 100 with width 200 and the pointer at 150 gives 0.25, which on a range of 0 to 10 is
            // 2.5; SetNumber makes that 3 in a whole-number field.
            var along = bar.Width > 0 ? Math.Clamp((pointer.X - bar.X) / bar.Width, 0, 1) : 0;
            _dragging.SetNumber(slider.MinValue + along * (slider.MaxValue - slider.MinValue));
        }
        if (!UserInput.PrimaryHeld)
        {
            _dragging = null;
        }
    }

    private InspectorRow? SliderRowAt(Vector2 point)
    {
        // The row height is in canvas units; the scale turns the reach into screen pixels, in
        // which the bars and the pointer are measured.
        var reach = (S.FieldRowHeight - 10) / 2 * _canvas!.Scale;
        foreach (var view in _rowViews)
        {
            if (view.Row is { Slider: { } slider } row)
            {
                var bar = slider.Rect.ScreenRect;
                if (new RectArea(bar.X, bar.Y - reach, bar.Width, bar.Height + 2 * reach).Contains(point))
                {
                    return row;
                }
            }
        }
        return null;
    }

    private SceneObject BuildUi()
    {
        // Views and rows of an earlier UI point to its destroyed elements. With _rowsFor emptied
        // too, the next Refresh rebuilds the rows of a selection that has components.
        _objectViews.Clear();
        _rowViews.Clear();
        _rowsFor.Clear();
        _rows.Clear();
        var ui = new SceneObject(ObjectName + " UI");
        ui.SurviveSceneLoads();
        ui.SetActive(false);
        _ui = ui;
        _canvas = ui.AddComponent<UiCanvas>();
        _canvas.ReferenceSize = new Vector2(1280, 720);
        _canvas.ScaleRule = CanvasScaleRule.FitReference;
        _canvas.SortOrder = CanvasSortOrder;

        _hierarchy = SidePanel(ui, "Hierarchy", 0, S.HierarchyWidth);
        TitleBar(_hierarchy, "Hierarchy");
        // Moves a page less one row, so one row stays in view: at a capacity of 20, by 19. The
        // offset may leave the range here, as LayOutObjects clamps it.
        PageButton(_hierarchy, "^", -34, () => _objectScroll -= Math.Max(1, _objectCapacity - 1));
        PageButton(_hierarchy, "v", -6, () => _objectScroll += Math.Max(1, _objectCapacity - 1));

        _detail = SidePanel(ui, "Components", 1, S.DetailWidth);
        _title = TitleBar(_detail, string.Empty);
        PageButton(_detail, "^", -34, () => _rowScroll = Math.Max(0, _rowScroll - Math.Max(1, _rowsShown - 1)));
        PageButton(_detail, "v", -6, () =>
        {
            // Moves only while rows remain below. The step is at least 1, so a gap too tall for
            // the panel, which leaves no rows shown, can still be passed.
            if (_rowScroll + _rowsShown < _rows.Count)
            {
                _rowScroll += Math.Max(1, _rowsShown - 1);
            }
        });
        return ui;
    }

    // A panel along the left (side 0) or right (side 1) edge, the canvas's height less the margins.
    private static Panel SidePanel(SceneObject ui, string name, float side, float width)
    {
        var panel = UiElement.CreateChild<Panel>(ui, name, Vector2.Zero, Vector2.Zero);
        panel.Rect.AnchorMin = new Vector2(side, 0);
        panel.Rect.AnchorMax = new Vector2(side, 1);
        panel.Rect.Pivot = new Vector2(side, 0);
        panel.Rect.AnchoredPosition = new Vector2(side == 0 ? S.Margin : -S.Margin, S.Margin);
        panel.Rect.SizeDelta = new Vector2(width, -2 * S.Margin);
        panel.Color = S.Background;
        return panel;
    }

    private static TextLabel TitleBar(Panel panel, string text)
    {
        var bar = UiElement.CreateChild<Panel>(panel.SceneObject, "Title Bar", Vector2.Zero, Vector2.Zero);
        bar.Rect.AnchorMin = Vector2.Zero;
        bar.Rect.AnchorMax = new Vector2(1, 0);
        bar.Rect.Pivot = Vector2.Zero;
        bar.Rect.SizeDelta = new Vector2(0, S.TitleHeight);
        bar.Color = S.TitleBar;
        var label = UiElement.CreateChild<TextLabel>(bar.SceneObject, "Title", Vector2.Zero, Vector2.Zero);
        label.Rect.Stretch();
        label.Rect.SizeDelta = new Vector2(-80, 0);
        label.Rect.AnchoredPosition = new Vector2(-30, 0);
        label.Text = text;
        label.FontSize = S.TitleSize;
        label.Wrap = false;
        label.VerticalAlignment = VerticalAlignment.Middle;
        return label;
    }

    /// <summary>
    /// Hangs the button by its top right corner from the panel's. At 24 wide, an x of -34 covers
    /// -58 to -34 and an x of -6 covers -30 to -6, so 4 units stay between the two.
    /// </summary>
    private static void PageButton(Panel panel, string caption, float x, Action page)
    {
        var button = UiElement.CreateChild<PushButton>(panel.SceneObject, "Page " + caption, Vector2.Zero, new Vector2(24, 22));
        button.Rect.AnchorAt(new Vector2(1, 0));
        button.Rect.Pivot = new Vector2(1, 0);
        button.Rect.AnchoredPosition = new Vector2(x, 4);
        button.AddComponent<Panel>().Color = S.ButtonFace;
        var label = UiElement.CreateChild<TextLabel>(button.SceneObject, "Label", Vector2.Zero, Vector2.Zero);
        label.Rect.Stretch();
        label.Text = caption;
        label.FontSize = S.TextSize;
        label.Alignment = HorizontalAlignment.Center;
        label.VerticalAlignment = VerticalAlignment.Middle;
        button.AddClickListener(page);
    }
}
