namespace Gildmere.Engine;

public enum HorizontalAlignment
{
    Left,
    Center,
    Right,
}
