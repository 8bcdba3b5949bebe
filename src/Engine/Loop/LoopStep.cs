namespace Gildmere.Engine.Loop;

/// <summary>
/// One step of the frame-loop description: a marker type that identifies it, its own sub-steps in order,
/// and what it does each frame. A step's condition, when set, decides each frame whether it and its sub-steps run.
/// </summary>
public sealed class LoopStep
{
    public LoopStep(Type id, Action? update = null, params LoopStep[] subSteps)
    {
        Id = id ?? throw new ArgumentNullException(nameof(id));
        Update = update;
        SubSteps = subSteps ?? [];
    }

    public Type Id { get; set; }

    public LoopStep[] SubSteps { get; set; }

    public Action? Update { get; set; }

    /// <summary>Address of an unmanaged <c>void (void)</c> function run after <see cref="Update"/>; zero for none.</summary>
    public nint NativeUpdate { get; set; }

    public Func<bool>? LoopCondition { get; set; }

    /// <summary>A copy of this step and all its sub-steps, so that changes to it leave the installed loop alone.</summary>
    public LoopStep Copy() => new(Id, Update, [.. SubSteps.Select(s => s.Copy())])
    {
        NativeUpdate = NativeUpdate,
        LoopCondition = LoopCondition,
    };

    public override string ToString() => Id.Name;
}
