namespace Bowline.Desktop.UI;

/// <summary>
/// One laid-out piece of a text: characters of one run on one line, or one inline sprite.
/// X and Top are pixels from the layout box's top-left; Top is the top of the piece's own size.
/// </summary>
public readonly record struct TextPiece(int Run, int Start, int Length, bool IsSprite, float X, float Top, float Size, float Width, int Line);
