namespace Gildmere.Engine.Ui;

/// <summary>One laid-out line of a label: its text and where its box starts, in pixels from the label's top-left corner.</summary>
public readonly record struct TextLine(string Text, float X, float Y, float Width);
