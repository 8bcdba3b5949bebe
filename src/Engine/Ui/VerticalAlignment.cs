/*
 * Chooses a label's vertical text placement; an unset field means Top.
 */
namespace Gildmere.Engine.Ui;

public enum VerticalAlignment
{
    Top,
    Middle,
    Bottom,
}
