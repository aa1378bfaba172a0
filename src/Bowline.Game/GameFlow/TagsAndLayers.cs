using Bowline.Engine.Physics;

namespace Bowline.Game.GameFlow;

/// <summary>
/// The game's physics layer names and their indices. The game's layers sit in fixed slots
/// (6 and up), so the indices are constants; <see cref="Apply"/> names those slots in a world.
/// </summary>
public static class TagsAndLayers
{
    public const string MainCameraTag = "MainCamera";

    public const string DefaultLayerName = "Default";
    public const string UILayerName = "UI";
    public const string MathGateLayerName = "MathGate";
    public const string ObstacleLayerName = "Obstacle";
    public const string MainPlayerLayerName = "MainPlayer";
    public const string EnemyLayerName = "Enemy";
    public const string BulletBlockerLayerName = "BulletBlocker";
    public const string PreEndingBreakableLayerName = "PreEndingBreakable";
    public const string MiniGameItemLayerName = "MiniGameItem";
    public const string PerkItemLayerName = "PerkItem";

    public const int DefaultLayerIndex = 0;
    public const int UILayerIndex = 5;
    public const int MathGateLayerIndex = 6;
    public const int ObstacleLayerIndex = 7;
    public const int MainPlayerLayerIndex = 8;
    public const int EnemyLayerIndex = 9;
    public const int BulletBlockerLayerIndex = 10;
    public const int PreEndingBreakableLayerIndex = 11;
    public const int MiniGameItemLayerIndex = 12;
    public const int PerkItemItemLayerIndex = 13;

    /// <summary>Names the game's layer slots in a world's layer table (done once when the scene is built).</summary>
    public static void Apply(LayerTable layers)
    {
        layers.SetName(MathGateLayerIndex, MathGateLayerName);
        layers.SetName(ObstacleLayerIndex, ObstacleLayerName);
        layers.SetName(MainPlayerLayerIndex, MainPlayerLayerName);
        layers.SetName(EnemyLayerIndex, EnemyLayerName);
        layers.SetName(BulletBlockerLayerIndex, BulletBlockerLayerName);
        layers.SetName(PreEndingBreakableLayerIndex, PreEndingBreakableLayerName);
        layers.SetName(MiniGameItemLayerIndex, MiniGameItemLayerName);
        layers.SetName(PerkItemItemLayerIndex, PerkItemLayerName);
    }

    public static int MaskOf(int layerIndex) => layerIndex is >= 0 and < 32 ? 1 << layerIndex : 0;
}
