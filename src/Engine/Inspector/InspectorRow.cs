using System.Globalization;
using System.Reflection;
using Gildmere.Engine.Core;
using Gildmere.Engine.Scene;
using Gildmere.Engine.Tasks;
using Gildmere.Engine.Ui;

namespace Gildmere.Engine.Inspector;

/// <summary>
/// One row of the inspector's component list: a component's title, a heading, a gap, a field with its current
/// value, or a command. While the row is on screen, <see cref="Slider"/> and <see cref="Button"/> are the
/// elements that edit it.
/// </summary>
public sealed class InspectorRow
{
    private readonly InspectedMember? _member;
    private object? _shown;
    private bool _read;

    internal InspectorRow(Component component, InspectedMember? member)
    {
        Component = component;
        _member = member;
        Kind = member?.Kind ?? InspectorRowKind.Component;
        Caption = member?.Caption ?? component.GetType().Name;
        Height = member?.Height ?? InspectorStyle.ComponentRowHeight;
    }

    public InspectorRowKind Kind { get; }

    /// <summary>The component's type name, the heading's text, the field's name or the command's caption.</summary>
    public string Caption { get; }

    public Component Component { get; }

    /// <summary>Height in the inspector's canvas units; a gap's is the height its attribute asks for.</summary>
    public float Height { get; }

    public FieldInfo? Field => _member?.Field;

    /// <summary>The range of the slider that edits this number field, or null when it has none.</summary>
    public ValueRangeAttribute? Range => _member?.Range;

    /// <summary>Whether the field is a boolean that a press of <see cref="Button"/> flips.</summary>
    public bool Toggles => _member?.Toggles ?? false;

    /// <summary>The field's value as shown, read again every frame while the inspector is shown.</summary>
    public string ValueText { get; private set; } = string.Empty;

    /// <summary>The slider of a ranged number field while the row is on screen.</summary>
    public ValueSlider? Slider { get; internal set; }

    /// <summary>The button of a command, or the switch of a boolean field, while the row is on screen.</summary>
    public PushButton? Button { get; internal set; }

    /// <summary>The field's value as a number for the slider; values outside the range stay as they are.</summary>
    internal float NumberValue => Field?.GetValue(Component) is { } value ? Convert.ToSingle(value, CultureInfo.InvariantCulture) : 0;

    internal bool BoolValue => Field?.GetValue(Component) is true;

    /// <summary>Reads the field again; the text is made anew only when a plain value changed.</summary>
    internal void Refresh()
    {
        if (Field == null || !Component)
        {
            return;
        }
        var value = Field.GetValue(Component);
        // Lists and objects can change inside without changing identity, so only plain values skip the formatting.
        if (_read && value is ValueType or string && Equals(value, _shown))
        {
            return;
        }
        _shown = value;
        _read = true;
        ValueText = ValueFormat.Format(value);
    }

    /// <summary>Sets the number field to what the slider says; whole-number fields take the nearest whole number.</summary>
    internal void SetNumber(float value)
    {
        var field = Field!;
        var type = field.FieldType;
        object boxed = type == typeof(float) ? value
            : type == typeof(double) ? (double)value
            : Convert.ChangeType(Math.Round(value, MidpointRounding.AwayFromZero), type, CultureInfo.InvariantCulture);
        field.SetValue(Component, boxed);
        Refresh();
    }

    internal void Flip()
    {
        Field!.SetValue(Component, !BoolValue);
        Refresh();
    }

    /// <summary>Runs the command on the main thread; what it raises, now or in the task it answers, goes to the log.</summary>
    internal void Run()
    {
        var method = _member?.Method;
        if (method == null || !Component)
        {
            return;
        }
        try
        {
            if (method.Invoke(method.IsStatic ? null : Component, null) is Task task)
            {
                task.Forget();
            }
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            Log.Exception(e.InnerException);
        }
    }
}
