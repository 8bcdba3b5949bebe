/*
 * Sets where text layout starts a line: at 0, half the spare width, or all of it.
 */
namespace Gildmere.Engine.Ui;

public enum HorizontalAlignment
{
    Left,
    Center,
    Right,
}
