/*
 * Measures how far apart the palettes' meaningful colours look to players with different colour
 * vision, and checks that a chosen palette reaches gates and enemies and that stored choices are
 * read back. DeltaE does the measuring: Simulate linearises each colour and applies the matrix for
 * the viewer, Lab converts the result, and the distance between the two is returned. The scene
 * test changes the setting on a live world and steps a frame before reading the materials.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Services;
using Bowline.Game.Combat;
using Bowline.Game.GameFlow;
using Bowline.Game.GatesAndPerks;
using Bowline.Game.Presentation;
using Bowline.Game.Tests.Combat;
using Bowline.Game.Tests.GatesAndPerks;
using static Bowline.Game.GatesAndPerks.MathGateSub;

namespace Bowline.Game.Tests.Presentation;

/// <summary>
/// The colours that carry meaning stay apart for players with each kind of colour blindness:
/// sRGB is linearised, put through the full-severity simulation matrix of Machado, Oliveira and
/// Fernandes (2009) for that kind, and the pairs are compared as CIE76 ΔE in CIELAB (D65).
/// </summary>
public class ColourBlindPaletteTests
{
    /// <summary>Easily told apart at a glance (about 2.3 is barely noticeable).</summary>
    private const double MinimumDeltaE = 40.0;

    /// <summary>
    /// Each row gives one output channel from linear red, green and blue. The rows sum to 1 within
    /// rounding, so greys and white keep their colour; the identity matrix for Normal lets the same
    /// path serve unaffected vision.
    /// </summary>
    private static readonly Dictionary<ColorVisionMode, double[,]> Simulations = new()
    {
        [ColorVisionMode.Normal] = new double[,] { { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 } },
        [ColorVisionMode.Protanopia] = new[,] { { 0.152286, 1.052583, -0.204868 }, { 0.114503, 0.786281, 0.099216 }, { -0.003882, -0.048116, 1.051998 } },
        [ColorVisionMode.Deuteranopia] = new[,] { { 0.367322, 0.860646, -0.227968 }, { 0.280085, 0.672501, 0.047413 }, { -0.011820, 0.042940, 0.968881 } },
        [ColorVisionMode.Tritanopia] = new[,] { { 1.255528, -0.076749, -0.178779 }, { -0.078411, 0.930809, 0.147602 }, { 0.004733, 0.691367, 0.303900 } },
    };

    [Theory]
    [InlineData(ColorVisionMode.Deuteranopia)]
    [InlineData(ColorVisionMode.Protanopia)]
    [InlineData(ColorVisionMode.Tritanopia)]
    public void EachPaletteKeepsHelpAndHarmAndFriendAndFoeApartForItsVisionAndForNormalVision(ColorVisionMode mode)
    {
        GamePalette palette = GamePalette.For(mode);
        // The palette is also judged with normal vision, so a gain for one group may not cost the
        // other the difference.
        foreach (ColorVisionMode seenBy in new[] { mode, ColorVisionMode.Normal })
        {
            double gates = DeltaE(palette.Helpful, palette.Harmful, seenBy);
            double bodies = DeltaE(palette.Friend, palette.Enemy, seenBy);
            Assert.True(gates >= MinimumDeltaE, $"{mode} gates seen with {seenBy}: ΔE {gates:0.0}");
            Assert.True(bodies >= MinimumDeltaE, $"{mode} friend and enemy seen with {seenBy}: ΔE {bodies:0.0}");
        }
    }

    [Theory]
    [InlineData(ColorVisionMode.Deuteranopia)]
    [InlineData(ColorVisionMode.Protanopia)]
    public void TheNormalPalettesPurpleEnemyAndBlueSleevesMergeForRedGreenBlindPlayers(ColorVisionMode mode)
    {
        // Why the setting exists, and proof the simulation can tell a bad pair from a good one.
        Assert.True(DeltaE(GamePalette.Normal.Friend, GamePalette.Normal.Enemy, ColorVisionMode.Normal) >= MinimumDeltaE);
        // The limit is half of MinimumDeltaE, so the pair has to fail clearly and not by a hair.
        Assert.True(DeltaE(GamePalette.Normal.Friend, GamePalette.Normal.Enemy, mode) < 20.0);
    }

    [Fact]
    public void HarmfulSidesAreStripedInEveryPaletteAndAPaletteChoiceRecoloursGatesAndEnemiesOnTheRoad()
    {
        using var f = new GatesFixture();
        MathGate gate = f.Gate(GatesFixture.Side(nameof(FireAttackMathGateType), MathOperation.Add, 10), GatesFixture.Side(nameof(FireAttackMathGateType), MathOperation.Substract, 5));
        MathGateSub helps = gate.MathGateSubs[0], harms = gate.MathGateSubs[1];
        Enemy enemy = CombatFixture.Enemy(f.World, new Vector3(0f, 0f, 10f), 50f);
        f.World.Step(1f / 60f);
        // Only the harmful side carries a texture, so the two sides differ by more than colour.
        // The same is checked again after the palette changes.
        Assert.Null(helps.spriteRenderer!.Material!.Texture);
        Assert.NotNull(harms.spriteRenderer!.Material!.Texture);
        Color normalBody = enemy.bodyRenderers[0].Material!.Color;

        using (f.World.MakeCurrent())
            AccessibilitySettings.Of(f.World).ColorVision = ColorVisionMode.Protanopia;
        // The new colours are read after one more frame, which gives the gate and the enemy a
        // chance to pick up the setting.
        f.World.Step(1f / 60f);

        GamePalette palette = GamePalette.For(ColorVisionMode.Protanopia);
        // The palette supplies the hue while the panel keeps the alpha of its own operation
        // colour, so the expected value combines both.
        Assert.Equal(palette.Helpful.WithAlpha(helps.positiveOperationColor.A), helps.PanelColor);
        Assert.Equal(palette.Harmful.WithAlpha(harms.negativeOperationColor.A), harms.PanelColor);
        Assert.NotNull(harms.spriteRenderer.Material.Texture);
        Assert.Null(helps.spriteRenderer.Material.Texture);
        Assert.Equal(palette.Enemy, enemy.bodyRenderers[0].Material!.Color);
        Assert.NotEqual(normalBody, enemy.bodyRenderers[0].Material!.Color);
        Assert.Equal((int)ColorVisionMode.Protanopia, f.World.GetService<ISettingsStore>()!.GetInt(PlayerPrefKeys.ColorVisionMode));
    }

    /// <summary>
    /// Stored 3 reads as Tritanopia, while 7 and -1 name no mode and give Normal. For motion, 1
    /// turns the reduction on; 0 and the out-of-range 2 leave it off.
    /// </summary>
    [Theory]
    [InlineData(3, ColorVisionMode.Tritanopia, 1, true)]
    [InlineData(7, ColorVisionMode.Normal, 0, false)]
    [InlineData(-1, ColorVisionMode.Normal, 2, false)]
    public void StoredChoicesAreReadBackAndNonsenseReadsAsTheDefault(int storedPalette, ColorVisionMode palette, int storedMotion, bool reduceMotion)
    {
        using var world = new World(1, new Engine.Logging.Logger(null));
        var store = new InMemorySettingsStore();
        store.SetInt(PlayerPrefKeys.ColorVisionMode, storedPalette);
        store.SetInt(PlayerPrefKeys.ReduceMotion, storedMotion);
        // The store is filled and registered before the settings are first asked for, so they find
        // these values.
        world.SetService<ISettingsStore>(store);
        AccessibilitySettings settings = AccessibilitySettings.Of(world);
        Assert.Equal(palette, settings.ColorVision);
        Assert.Equal(reduceMotion, settings.ReduceMotion);
    }

    /// <summary>
    /// Straight-line distance in Lab. Black against white gives about 100, as L goes from 0 to 100
    /// and the other two axes stay near 0.
    /// </summary>
    private static double DeltaE(Color a, Color b, ColorVisionMode seenBy)
    {
        (double l1, double a1, double b1) = Lab(Simulate(a, Simulations[seenBy]));
        (double l2, double a2, double b2) = Lab(Simulate(b, Simulations[seenBy]));
        return Math.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

    /// <summary>
    /// The matrices have negative entries, so results can leave the 0 to 1 range and are clamped.
    /// Pure blue under Protanopia gives red -0.204868, which becomes 0, and blue 1.051998, which
    /// becomes 1.
    /// </summary>
    private static double[] Simulate(Color c, double[,] m)
    {
        double[] rgb = { Linear(c.R), Linear(c.G), Linear(c.B) };
        var result = new double[3];
        for (int i = 0; i < 3; i++)
            result[i] = Math.Clamp(m[i, 0] * rgb[0] + m[i, 1] * rgb[1] + m[i, 2] * rgb[2], 0.0, 1.0);
        return result;
    }

    /// <summary>
    /// Undoes the sRGB curve, because the matrices and the Lab weights apply to linear light. A
    /// channel of 0.5 becomes about 0.214; very dark values use the straight part of the curve.
    /// </summary>
    private static double Linear(float srgb) => srgb <= 0.04045 ? srgb / 12.92 : Math.Pow((srgb + 0.055) / 1.055, 2.4);

    private static (double L, double A, double B) Lab(double[] rgb)
    {
        double x = 0.4124 * rgb[0] + 0.3576 * rgb[1] + 0.1805 * rgb[2];
        double y = 0.2126 * rgb[0] + 0.7152 * rgb[1] + 0.0722 * rgb[2];
        double z = 0.0193 * rgb[0] + 0.1192 * rgb[1] + 0.9505 * rgb[2];
        // X and Z are divided by those of the white point; Y needs no division because white has Y
        // = 1.
        double fx = F(x / 0.95047), fy = F(y), fz = F(z / 1.08883);
        return (116.0 * fy - 16.0, 500.0 * (fx - fy), 200.0 * (fy - fz));
    }

    /// <summary>
    /// The straight part near zero avoids the cube root's endless slope. Both branches meet at 6/29
    /// where t is 216/24389, and F(0) = 16/116 makes L exactly 0 for black up to rounding.
    /// </summary>
    private static double F(double t) => t > 216.0 / 24389.0 ? Math.Cbrt(t) : (24389.0 / 27.0 * t + 16.0) / 116.0;
}
