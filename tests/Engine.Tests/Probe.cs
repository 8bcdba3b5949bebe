using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Tests;

/// <summary>Writes every lifecycle callback to the journal as "object.callback".</summary>
public class Probe : Component
{
    protected internal override void OnCreate() => Write("create");

    protected internal override void OnEnable() => Write("enable");

    protected internal override void OnStart() => Write("start");

    protected internal override void OnUpdate() => Write("update");

    protected internal override void OnLateUpdate() => Write("late");

    protected internal override void OnFixedUpdate() => Write("fixed");

    protected internal override void OnDisable() => Write("disable");

    protected internal override void OnDestroy() => Write("destroy");

    private void Write(string callback) => Journal.Add($"{Name}.{callback}");
}

/// <summary>A probe that also runs while the world is edited.</summary>
[RunInEditMode]
public sealed class EditModeProbe : Probe;
