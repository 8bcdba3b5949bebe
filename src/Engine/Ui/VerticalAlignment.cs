namespace Gildmere.Engine;

public enum VerticalAlignment
{
    Top,
    Middle,
    Bottom,
}
