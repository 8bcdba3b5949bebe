namespace Gildmere.Engine.Ui;

/// <summary>How a canvas matches its reference resolution to the screen.</summary>
public enum CanvasScaleRule
{
    /// <summary>By the canvas's blend of width and height (<see cref="UiCanvas.MatchHeight"/>).</summary>
    Blend,

    /// <summary>By the width on screens narrower than the reference, by the height on wider ones: the whole reference rectangle is always shown.</summary>
    FitReference,
}
