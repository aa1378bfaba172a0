using Bowline.Engine.Mathematics;

namespace Bowline.Game.Presentation;

/// <summary>
/// The colours that carry meaning: gate sides that help or harm, the player's own models (their
/// blue sleeves, the same in every palette) and the enemies. Each colour-blind palette keeps both
/// pairs far apart for that kind of vision: red-green blind players get blue against orange,
/// blue-yellow blind players green against vermilion, and both get vermilion enemies.
/// </summary>
public readonly record struct GamePalette(Color Helpful, Color Harmful, Color Friend, Color Enemy)
{
    public static readonly GamePalette Normal = new(
        GameColors.GatePositive.WithAlpha(1f), GameColors.GateNegative.WithAlpha(1f), GameColors.Sleeve, GameColors.EnemyBody);

    private static readonly GamePalette RedGreen = new(
        Color.FromBytes(0, 114, 178), Color.FromBytes(230, 159, 0), GameColors.Sleeve, Color.FromBytes(213, 94, 0));

    private static readonly GamePalette BlueYellow = new(
        Color.FromBytes(0, 158, 115), Color.FromBytes(213, 94, 0), GameColors.Sleeve, Color.FromBytes(213, 94, 0));

    public static GamePalette For(ColorVisionMode mode) => mode switch
    {
        ColorVisionMode.Deuteranopia or ColorVisionMode.Protanopia => RedGreen,
        ColorVisionMode.Tritanopia => BlueYellow,
        _ => Normal,
    };
}
