using Gildmere.Engine.Input;

namespace Core.Showcase;

/// <summary>A key of the open scene that steps one of its settings through <paramref name="Options"/>, the last back to the first; the hints show the current one by name.</summary>
/// <param name="Current">Reads the index of the option in use now.</param>
/// <param name="Choose">Puts the option of the given index in use.</param>
public sealed record SceneChoice(Key Key, string Label, IReadOnlyList<string> Options, Func<int> Current, Action<int> Choose) : SceneKey(Key, Label)
{
    public IReadOnlyList<string> Options { get; } = Options is { Count: > 0 }
        ? Options
        : throw new ArgumentException($"Expected at least one option for the key '{Label}', found none.", nameof(Options));

    public override string State() => Options[Current()];

    public override void Press() => Choose((Current() + 1) % Options.Count);
}
