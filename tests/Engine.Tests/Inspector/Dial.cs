using System.Numerics;
using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Tests.Inspector;

public abstract class DialBase : Component
{
    public float Base = 1;
}

/// <summary>A component with one setting of each kind the inspector shows, and two commands, one of which raises.</summary>
public sealed class Dial : DialBase
{
    [InspectorHeading("Tone")]
    [ValueRange(0, 2)]
    public float Amount = 0.5f;

    [InspectorHeading("Flares")]
    [InspectorGap(15)]
    public bool Lit;

    [ValueRange(1, 64)]
    public int Quality = 16;

    [InspectorHidden]
    public float Secret = 7;

    [InspectorShown]
    private string _note = "kept";

    private float _unseen = 3;

    public Vector3 Offset = new(1, 2.5f, -3);

    public SceneObject? Target;

    public int[] Steps = [1, 2, 3, 4, 5, 6];

    /// <summary>A property, which the inspector does not list.</summary>
    public int SetupRuns { get; private set; }

    public string Note => _note + _unseen;

    [InspectorCommand("Setup")]
    public void Setup() => SetupRuns++;

    [InspectorCommand("Break")]
    private void Break() => throw new InvalidOperationException("the dial is broken");
}

/// <summary>A command that takes an argument, which the inspector cannot offer.</summary>
public sealed class NeedsArgument : Component
{
    [InspectorCommand("Aim")]
    public void Aim(float angle) => Offset = angle;

    public float Offset;
}
