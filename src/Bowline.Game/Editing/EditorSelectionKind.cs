/*
 * Kind decides how EditorSelection reads Index and builds its JSON path.
 */
namespace Bowline.Game.Editing;

public enum EditorSelectionKind
{
    None,
    PlacedObject,
    Road,
    RoadPoint,
}
