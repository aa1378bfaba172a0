/*
 * Gives each object kind a colour and a letter and draws them as a round icon. DrawIcon takes its
 * colour from ColorOf but its letter from the gui's Initial, not from Letter.
 */
using Bowline.Game.Levels;
using Raylib_cs;

namespace Bowline.Desktop.Editing;

/// <summary>The palette's and the markers' look of an object kind: a colour by its level manager and the kind's initial.</summary>
public static class KindStyle
{
    /// <summary>
    /// An unregistered kind gets an empty manager name and so ends in the grey default.
    /// </summary>
    public static Color ColorOf(LevelObjectRegistry registry, string kind)
    {
        string manager = registry.TryGetObject(kind, out LevelObjectRegistry.ObjectKind k) ? k.ManagerName : string.Empty;
        // Tested before the switch, so this kind keeps its own colour whichever manager it has.
        if (kind == "speedBand")
            return new Color(255, 160, 40, 255);
        return manager switch
        {
            "MathGateManager" => new Color(60, 200, 255, 255),
            "PerkItemManager" => new Color(255, 220, 60, 255),
            "EnemyManager" => new Color(230, 80, 230, 255),
            "ObstacleManager" => new Color(235, 70, 60, 255),
            "BulletBlockers" => new Color(150, 150, 255, 255),
            "MiniGameItemManager" => new Color(90, 230, 110, 255),
            _ => new Color(170, 170, 170, 255),
        };
    }

    public static string Letter(string kind) => kind.Length == 0 ? "?" : char.ToUpperInvariant(kind[0]).ToString();

    /// <summary>A round icon: the kind's colour with its initial.</summary>
    public static void DrawIcon(EditorGui gui, LevelObjectRegistry registry, string kind, float cx, float cy, float radius, bool selected)
    {
        Color c = ColorOf(registry, kind);
        // Circles go from largest to smallest, each leaving a ring of the one below. At radius 10
        // they are 14, 11.5 and 10.
        if (selected)
            Raylib.DrawCircle((int)cx, (int)cy, radius + 4, new Color(255, 255, 255, 255));
        Raylib.DrawCircle((int)cx, (int)cy, radius + 1.5f, new Color(10, 10, 14, 255));
        Raylib.DrawCircle((int)cx, (int)cy, radius, c);
        string letter = gui.Initial(kind);
        float size = radius * 1.3f;
        // Half the measured width and half the text size are taken off to centre the letter.
        gui.Text(letter, cx - gui.Measure(letter, size) / 2f, cy - size / 2f, size, new Color(15, 15, 20, 255));
    }
}
