using Bowline.Engine;
using Bowline.Engine.Logging;
using Bowline.Engine.Mathematics;
using Bowline.Game.Utilities;

namespace Bowline.Game.GameFlow;

/// <summary>
/// Every tunable value of the game. The shipped asset is loaded from content; at start the game
/// manager publishes a copy as <see cref="Instance"/> (one per world) and everything reads that copy.
/// Field names are also the remote-configuration keys.
/// </summary>
public sealed class GameConfigs
{
    /// <summary>True lets every public field be overridden remotely; false only marked ones.</summary>
    [DiscardRemoteConfig]
    public bool AutoRemoteConfig = true;
    public int LevelSkipCountAtRepeat;
    public int StartingMoney;
    public int LevelCompleteRewardAmountMoney = 100;
    public float MainPlayerStartDistance = 5f;
    public float MainPlayerRunnerForwardSpeed = 8f;
    public float MainPlayerMiniGameForwardSpeed = 2f;
    public float MainPlayerAngularSpeed = 20f;
    public float MainPlayerInputRadiusInInch = 2f;
    public float MainPlayerMiniGameRopePullingAnimationClipSpeed = 1.3f;
    public int SquadMaxBowCount = 12;
    public float SquadMaxWidth;
    public float SquadMaxLength;
    public ConfigCurve? SquadShapeCurve;
    public float SquadCellWidth;
    public float SquadCellLength;
    public bool EnableProjectileThrower = true;
    public float ProjectileTravelSpeed = 10f;
    public float ProjectileMinPowerDamage = 1f;
    public float ProjectileMaxPowerDamage = 2f;
    public float ProjectileMinRateInterval = 1f;
    public float ProjectileMaxRateInterval = 2f;
    public float ProjectileMinRangeDistance = 1f;
    public float ProjectileMaxRangeDistance = 2f;
    public float ProjectileSpacingDistanceOnMidShot = 2f;
    public float ProjectileMaxAngleArcOnTripleShot = 10f;
    public float[] FirePerkDamageIncreasePerStar = Array.Empty<float>();
    public float FirePerkMaxValue;
    public SpriteReference FirePerkIcon;
    public Color FirePerkBannerColor = Color.White;
    public Color FirePerkPrimaryColor = Color.White;
    public Color FirePerkSecondaryColor = Color.White;
    public float[] SpeedPerkFireRateIncreasePerStar = Array.Empty<float>();
    public float[] SpeedPerkProjectileTravelSpeeds = Array.Empty<float>();
    public float SpeedPerkMaxValue;
    public SpriteReference SpeedPerkIcon;
    public Color SpeedPerkBannerColor = Color.White;
    public Color SpeedPerkPrimaryColor = Color.White;
    public Color SpeedPerkSecondaryColor = Color.White;
    public float[] ExplosivePerkAffectRadiusPerStar = Array.Empty<float>();
    public float ExplosivePerkMaxValue;
    public SpriteReference ExplosivePerkIcon;
    public Color ExplosivePerkBannerColor = Color.White;
    public Color ExplosivePerkPrimaryColor = Color.White;
    public Color ExplosivePerkSecondaryColor = Color.White;
    public float[] PiercePerkRangeIncreasePerStar = Array.Empty<float>();
    public int[] PiercePerkPenetrationValues = Array.Empty<int>();
    public float PiercePerkMaxValue;
    public SpriteReference PiercePerkIcon;
    public Color PiercePerkBannerColor = Color.White;
    public Color PiercePerkPrimaryColor = Color.White;
    public Color PiercePerkSecondaryColor = Color.White;
    public float TripleShotPerkMaxValue;
    public SpriteReference TripleShotPerkIcon;
    public Color TripleShotPerkBannerColor = Color.White;
    public Color TripleShotPerkPrimaryColor = Color.White;
    public Color TripleShotPerkSecondaryColor = Color.White;
    public float MultiShotPerkMaxValue;
    public SpriteReference MultiShotPerkIcon;
    public Color MultiShotPerkBannerColor = Color.White;
    public Color MultiShotPerkPrimaryColor = Color.White;
    public Color MultiShotPerkSecondaryColor = Color.White;
    public int BowMaxLevel = 9;
    public int[] BowPricePerLevel = { 1000, 2000 };
    public float[] BowDamagePercentPerLevel = { 0f, 3f };
    public float[] BowRatePercentPerLevel = { 0f, 3f };
    public float[] BowRangePercentPerLevel = { 0f, 3f };
    public float BowSquadScale = 1f;
    public float PreEndingRoadInitialSpace = 15f;
    public float PreEndingRoadZForwardDistanceJump = 10f;
    public int[] PreEndingRoadDepth = { 2, 4 };
    public int PreEndingRoadDepthMax = 18;
    public int[] PreEndingRoadBreakableHealth = { 10, 15 };
    public float[] PreEndingRoadBreakableMoneyReward = { 30f, 50f };
    public float[] EnemyMaxHealths = Array.Empty<float>();
    public float[] EnemyMoneyRewards = Array.Empty<float>();
    public int ObstacleHitCount = 3;
    public float SpeedBandSpeedUpMultiplier = 2f;
    public float SpeedBandSlowDownMultiplier = 0.5f;
    public float CameraRunnerModeDistance = 12f;
    public float CameraRunnerModeHeight = 1f;
    public float CameraRunnerModeTiltAngle = 22f;
    public float CameraRunnerModePanAngle;
    public float CameraRunnerModeOffsetZ;
    public float CameraMiniGameModeDistance = 6f;
    public float CameraMiniGameModeHeight = 1f;
    public float CameraMiniGameModeTiltAngle = 35f;
    public float CameraMiniGameModePanAngle;
    public float CameraMiniGameModeOffsetZ;
    public float CameraPreEndingModeDistance = 6f;
    public float CameraPreEndingModeHeight = 1f;
    public float CameraPreEndingModeTiltAngle = 35f;
    public float CameraPreEndingModePanAngle;
    public float CameraPreEndingModeOffsetZ;
    public float CameraPreEndingModeFarClipDistance = 300f;
    public float MiniGameMaxResource = 1000f;
    public float MiniGameItemBaseMaxValue = 100f;
    public float MiniGameStartingWaitDuration = 1f;
    public float MiniGamePlatformSafeDistance = 3f;
    public float MiniGamePlayerSlingFollowDistance = 3f;
    public int MathGateRevealToHiddenGateRequiredHitCount;
    public MaterialReference MathGateFireAttackBodyMaterial;
    public float MathGateFireAttackEffectMultiplier = 20f;
    public MaterialReference MathGateFireRateBodyMaterial;
    public float MathGateFireRateEffectMultiplier = 25f;
    public MaterialReference MathGateFireRangeBodyMaterial;
    public float MathGateFireRangeEffectMultiplier = 30f;
    public float ConveyorBeltSlideSpeed = 20f;
    public bool EnableRateUsPopup;
    public int RateUsPopupStyle;
    public int RateUsPopupLevelBasedShownLevelIndex = 5;
    public float RateUsPopupIncrementalLifetimeSafeDuration = 220f;
    public float RateUsPopupIncrementalSessionSafeDuration = 160f;
    public int MarketingManagerLogLevel = 1;
    public float HapticIntervalLimit = 0.15f;
    public int AddCurrencyCheatAmount = 5000;
    public bool EnableDebugOptionsPanel;

    /// <summary>Shows the on-screen cursor image that follows the pointer.</summary>
    [DiscardRemoteConfig]
    public bool EnableCursorImage;

    /// <summary>Hides the currency display and the menu's settings button.</summary>
    [DiscardRemoteConfig]
    public bool HideUnnecessaryUI;

    /// <summary>The shared runtime copy of the current world. A world without one gets a default asset, so readers never see null.</summary>
    public static GameConfigs Instance
    {
        get
        {
            World world = World.Current ?? throw new InvalidOperationException("No current world to read GameConfigs from.");
            GameConfigs? configs = world.GetService<GameConfigs>();
            if (configs == null)
            {
                configs = new GameConfigs();
                world.SetService(configs);
            }

            return configs;
        }

        set => (World.Current ?? throw new InvalidOperationException("No current world to publish GameConfigs in.")).SetService(value);
    }

    /// <summary>The published copy of the current world, or null before the game manager published one.</summary>
    public static GameConfigs? InstanceOrNull => World.Current?.GetService<GameConfigs>();

    public bool IsRemoteConfigApplied { get; private set; }

    /// <summary>Makes this object the shared instance of the current world.</summary>
    public void Initialize() => Instance = this;

    /// <summary>Overrides this copy's fields from the remote configuration once per launch.</summary>
    public void ApplyRemoteConfig()
    {
        GameConfigs before = Clone();
        RemoteConfigPassSummary? summary = World.Current != null ? RemoteConfigPassSummary.Of(World.Current) : null;
        summary?.Begin();
        try
        {
            RemoteConfigHelper.ApplyRemoteConfigForInstance(this, AutoRemoteConfig);
        }
        finally
        {
            summary?.End(World.Current!.Logger);
        }

        KeepNonEmptyTables(before);
        IsRemoteConfigApplied = true;
    }

    // The game indexes every table it ships (prices, depths, healths); an empty remote table would leave it nothing to read.
    private void KeepNonEmptyTables(GameConfigs before)
    {
        foreach (System.Reflection.FieldInfo field in typeof(GameConfigs).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
        {
            if (!field.FieldType.IsArray || field.GetValue(this) is not Array now || now.Length > 0)
                continue;
            if (field.GetValue(before) is Array shipped && shipped.Length > 0)
            {
                field.SetValue(this, shipped);
                Log.Warning($"Remote configuration value for '{field.Name}' is an empty table; using the default.");
            }
        }
    }

    /// <summary>A deep copy: arrays and the curve are copied, so edits never reach the asset.</summary>
    public GameConfigs Clone()
    {
        var copy = (GameConfigs)MemberwiseClone();
        copy.IsRemoteConfigApplied = false;
        copy.SquadShapeCurve = SquadShapeCurve?.Clone();
        copy.FirePerkDamageIncreasePerStar = (float[])FirePerkDamageIncreasePerStar.Clone();
        copy.SpeedPerkFireRateIncreasePerStar = (float[])SpeedPerkFireRateIncreasePerStar.Clone();
        copy.SpeedPerkProjectileTravelSpeeds = (float[])SpeedPerkProjectileTravelSpeeds.Clone();
        copy.ExplosivePerkAffectRadiusPerStar = (float[])ExplosivePerkAffectRadiusPerStar.Clone();
        copy.PiercePerkRangeIncreasePerStar = (float[])PiercePerkRangeIncreasePerStar.Clone();
        copy.PiercePerkPenetrationValues = (int[])PiercePerkPenetrationValues.Clone();
        copy.BowPricePerLevel = (int[])BowPricePerLevel.Clone();
        copy.BowDamagePercentPerLevel = (float[])BowDamagePercentPerLevel.Clone();
        copy.BowRatePercentPerLevel = (float[])BowRatePercentPerLevel.Clone();
        copy.BowRangePercentPerLevel = (float[])BowRangePercentPerLevel.Clone();
        copy.PreEndingRoadDepth = (int[])PreEndingRoadDepth.Clone();
        copy.PreEndingRoadBreakableHealth = (int[])PreEndingRoadBreakableHealth.Clone();
        copy.PreEndingRoadBreakableMoneyReward = (float[])PreEndingRoadBreakableMoneyReward.Clone();
        copy.EnemyMaxHealths = (float[])EnemyMaxHealths.Clone();
        copy.EnemyMoneyRewards = (float[])EnemyMoneyRewards.Clone();
        return copy;
    }
}
