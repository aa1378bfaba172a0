using System.Numerics;
using Bowline.Engine;
using Bowline.Game.Combat;
using Bowline.Game.GameFlow;
using Bowline.Game.Utilities;

namespace Bowline.Game.Player;

/// <summary>
/// One bow (the player's own or a squad bow): owns its projectile thrower, sets the thrower's
/// base percents from its level and shows the model of that level.
/// </summary>
public class PlayerBow : Behaviour
{
    public ProjectileThrower? projectileThrower;

    /// <summary>One model per level, 0 to the configured maximum bow level.</summary>
    public ObjectTemplate[] bowVisuals = Array.Empty<ObjectTemplate>();

    public bool IsInitialized { get; private set; }

    public bool IsActive { get; private set; }

    public bool IsMainBow { get; private set; }

    public int Level { get; private set; }

    public PlayerBowVisual? PlayerBowVisual { get; private set; }

    public float Width { get; set; } = 1f;

    public float Length { get; set; } = 1f;

    public void Initialize(int level, bool isMainBow)
    {
        IsMainBow = isMainBow;
        GameConfigs c = GameConfigs.Instance;
        float damage = GenericUtilities.GetContinousData(c.BowDamagePercentPerLevel, level, World.Logger);
        float rate = GenericUtilities.GetContinousData(c.BowRatePercentPerLevel, level, World.Logger);
        float range = GenericUtilities.GetContinousData(c.BowRangePercentPerLevel, level, World.Logger);
        projectileThrower?.Initialize(damage, rate, range, IsMainBow);
        SetLevel(level);
        IsInitialized = true;
    }

    public void SetLevel(int unclampedLevel)
    {
        GameConfigs c = GameConfigs.Instance;
        Level = Math.Clamp(unclampedLevel, 0, Math.Max(0, c.BowMaxLevel));

        if (PlayerBowVisual != null)
        {
            // Immediately: the new model below must not share the frame with the old one.
            DestroyImmediate(PlayerBowVisual.GameObject);
            PlayerBowVisual = null;
        }

        ObjectTemplate? template = bowVisuals.Length > 0 ? bowVisuals[Math.Min(Level, bowVisuals.Length - 1)] : null;
        if (template != null)
        {
            GameObject model = World.Instantiate(template, Transform);
            model.Transform.LocalPosition = Vector3.Zero;
            model.Transform.Rotation = Quaternion.Identity;
            if (!IsMainBow)
                model.Transform.LocalScale = new Vector3(c.BowSquadScale);
            PlayerBowVisual = model.GetComponent<PlayerBowVisual>();

            // The new model starts at rest and inactive; it draws once the bow is next switched on.
            PlayerBowVisual?.Initialize(projectileThrower?.Stats);
            if (PlayerBowVisual != null && projectileThrower != null)
                projectileThrower.firePoint = Transform.InverseTransformPoint(PlayerBowVisual.BowModelPivotInWorld);
        }

        ProjectileThrowerStats? stats = projectileThrower?.Stats;
        if (stats != null)
        {
            stats.Power.SetBasePercent(GenericUtilities.GetContinousData(c.BowDamagePercentPerLevel, Level, World.Logger));
            stats.Rate.SetBasePercent(GenericUtilities.GetContinousData(c.BowRatePercentPerLevel, Level, World.Logger));
            stats.Range.SetBasePercent(GenericUtilities.GetContinousData(c.BowRangePercentPerLevel, Level, World.Logger));
        }
    }

    public void SetActiveState(bool isActive)
    {
        if (IsActive == isActive)
            return;
        IsActive = isActive;
        projectileThrower?.SetActiveState(isActive);
        PlayerBowVisual?.SetActiveState(isActive);
    }
}
