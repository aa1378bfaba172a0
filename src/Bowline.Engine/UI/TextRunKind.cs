/*
 * Tells whether a run carries characters or one inline sprite.
 */
namespace Bowline.Engine.UI;

public enum TextRunKind
{
    Text,
    Sprite,
}
