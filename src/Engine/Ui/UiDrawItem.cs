namespace Gildmere.Engine.Ui;

/// <summary>One element to draw and the root canvas it is drawn on (which gives its scale).</summary>
public readonly record struct UiDrawItem(UiElement Element, UiCanvas Canvas);
