using Bowline.Engine.Mathematics;

namespace Bowline.Engine.UI;

/// <summary>
/// A piece of parsed rich text with one style: either characters or one inline sprite.
/// <see cref="Size"/> is an absolute size in canvas units (0 keeps the text's size) and
/// <see cref="SizeScale"/> a relative one (from a percentage).
/// </summary>
public readonly record struct TextRun(
    TextRunKind Kind,
    string Text,
    int SpriteIndex,
    string? SpriteName,
    Color? Color,
    bool Bold,
    float Size,
    float SizeScale)
{
    public float ResolveSize(float baseSize) => Size > 0f ? Size : baseSize * SizeScale;
}
