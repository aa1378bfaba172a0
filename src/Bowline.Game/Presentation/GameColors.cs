/*
 * Holds fixed colours as static fields, set once when the type is initialised and read directly by
 * the code that draws. FromBytes takes red, green and blue from 0 to 255, and the entries that
 * pass a fourth byte are see-through by that alpha. GamePalette builds its normal palette from the
 * two gate colours, Sleeve and EnemyBody, so a change to one of those also changes the colours
 * that carry meaning there. GameIcon paints with its own values, so edits here leave the icon as
 * it is.
 */
using Bowline.Engine.Mathematics;

namespace Bowline.Game.Presentation;

/// <summary>
/// The one palette the game's models and screens are drawn from: a bright, warm outdoor look
/// with saturated gameplay colours that read at a glance against the road.
/// </summary>
public static class GameColors
{
    // World
    public static readonly Color SkyTop = Color.FromBytes(92, 170, 240);
    public static readonly Color SkyHorizon = Color.FromBytes(200, 228, 250);
    /// <summary>
    /// Each channel sits 4 below SkyHorizon, so whatever fades into this colour nearly meets the
    /// horizon; change the two together or a visible band can appear.
    /// </summary>
    public static readonly Color Fog = Color.FromBytes(196, 224, 246);
    public static readonly Color Grass = Color.FromBytes(120, 196, 92);
    public static readonly Color GrassDark = Color.FromBytes(92, 164, 74);
    public static readonly Color Road = Color.FromBytes(236, 214, 170);
    public static readonly Color RoadEdge = Color.FromBytes(196, 160, 112);
    public static readonly Color Water = Color.FromBytes(90, 180, 220);
    public static readonly Color TreeTrunk = Color.FromBytes(130, 88, 56);
    public static readonly Color TreeLeaves = Color.FromBytes(70, 160, 80);
    public static readonly Color Rock = Color.FromBytes(150, 150, 160);

    // Player
    public static readonly Color BowWood = Color.FromBytes(166, 104, 54);
    public static readonly Color BowGrip = Color.FromBytes(70, 50, 40);
    public static readonly Color BowString = Color.FromBytes(245, 240, 225);
    /// <summary>
    /// A dark counterpart to the pale BowString; the two are separate values, so changing one
    /// leaves the other alone.
    /// </summary>
    public static readonly Color BowStringModel = Color.FromBytes(52, 40, 30);
    public static readonly Color Skin = Color.FromBytes(246, 200, 160);
    /// <summary>
    /// GamePalette uses this as Friend in all three of its palettes, so a new value has to stay
    /// distinct from each palette's enemy colour.
    /// </summary>
    public static readonly Color Sleeve = Color.FromBytes(60, 120, 220);
    public static readonly Color ArrowShaft = Color.FromBytes(120, 80, 44);
    public static readonly Color ArrowHead = Color.FromBytes(200, 205, 215);
    public static readonly Color ArrowFletching = Color.FromBytes(230, 60, 60);

    // Gates: positive sides are blue/green, negative sides red, hidden sides grey
    public static readonly Color GatePositive = Color.FromBytes(40, 150, 255, 170);
    public static readonly Color GateNegative = Color.FromBytes(240, 60, 70, 170);
    /// <summary>
    /// Alpha 200, about 0.78, makes this denser than the 170 of the two revealed sides.
    /// </summary>
    public static readonly Color GateHidden = Color.FromBytes(120, 120, 130, 200);
    public static readonly Color GateFrame = Color.FromBytes(245, 245, 250);

    // Enemies and obstacles
    public static readonly Color EnemyBody = Color.FromBytes(170, 60, 200);
    public static readonly Color EnemyDead = Color.FromBytes(110, 110, 110);
    public static readonly Color Obstacle = Color.FromBytes(230, 90, 40);
    public static readonly Color ObstacleDark = Color.FromBytes(120, 50, 30);
    public static readonly Color SpeedUp = Color.FromBytes(60, 220, 120);
    public static readonly Color SlowDown = Color.FromBytes(250, 160, 40);

    // Economy and ending
    public static readonly Color Money = Color.FromBytes(255, 205, 40);
    public static readonly Color MoneyDark = Color.FromBytes(210, 150, 20);
    public static readonly Color Block = Color.FromBytes(90, 200, 250);
    public static readonly Color BlockStrong = Color.FromBytes(40, 110, 230);
    public static readonly Color EndingGlow = Color.FromBytes(255, 235, 120);
    public static readonly Color StationCover = Color.FromBytes(70, 96, 120);
    public static readonly Color FinishDark = Color.FromBytes(40, 44, 60);
    public static readonly Color Confetti = Color.FromBytes(255, 90, 170);

    // Perks and mini-games
    public static readonly Color PerkBanner = Color.FromBytes(255, 120, 180);
    public static readonly Color Star = Color.FromBytes(255, 215, 60);
    public static readonly Color StarEmpty = Color.FromBytes(90, 80, 100);
    public static readonly Color Belt = Color.FromBytes(60, 64, 74);
    public static readonly Color BeltFrame = Color.FromBytes(150, 156, 168);
    public static readonly Color Platform = Color.FromBytes(220, 220, 230);
    public static readonly Color Rope = Color.FromBytes(210, 170, 110);

    // UI
    public static readonly Color UiPanel = Color.FromBytes(20, 28, 48, 210);
    public static readonly Color UiButton = Color.FromBytes(255, 176, 32);
    public static readonly Color UiButtonDisabled = Color.FromBytes(130, 130, 140);
    public static readonly Color UiAccent = Color.FromBytes(60, 200, 110);
    public static readonly Color UiText = Color.FromBytes(255, 255, 255);
    public static readonly Color UiTextDark = Color.FromBytes(30, 30, 40);
}
