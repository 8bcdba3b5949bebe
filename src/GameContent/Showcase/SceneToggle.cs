using Gildmere.Engine.Input;

namespace Core.Showcase;

/// <summary>A key of the open scene that switches one of its effects on and off: the hints show its label and "on" or "off".</summary>
/// <param name="IsOn">Reads the effect's state as it is now, so the hints follow changes made elsewhere (the inspector).</param>
/// <param name="Switch">Switches the effect on (true) or off (false).</param>
public sealed record SceneToggle(Key Key, string Label, Func<bool> IsOn, Action<bool> Switch) : SceneKey(Key, Label)
{
    public override string State() => IsOn() ? "on" : "off";

    public override void Press() => Switch(!IsOn());
}
