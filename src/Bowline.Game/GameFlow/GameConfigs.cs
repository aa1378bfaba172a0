/*
 * Keeps the game's tunable values in public fields, one live copy per world, and merges remote
 * overrides into that copy. Instance and Of look the copy up among the world's services and put a
 * default object there when none exists. ApplyRemoteConfig takes a snapshot with Clone, lets the
 * remote values overwrite the fields, then undoes whatever breaks a range or a new cross-field
 * rule, with the snapshot as the source of the shipped values. The cross-field step finds changed
 * fields by reflection, so a new public field takes part without extra code, but a new array field
 * must also be added to Clone.
 */
using Bowline.Engine;
using Bowline.Engine.Logging;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Services;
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
    /// <summary>
    /// The initializers are what an object made with new holds, such as the default one Of creates;
    /// a field without an initializer starts there at zero, false or null.
    /// </summary>
    [ConfigRange(0, 1000)]
    public int LevelSkipCountAtRepeat;
    [ConfigRange(0, 100_000)]
    public int StartingMoney;
    [ConfigRange(0, 100_000)]
    public int LevelCompleteRewardAmountMoney = 100;
    [ConfigRange(0, 20)]
    public float MainPlayerStartDistance = 5f;
    /// <summary>
    /// The range limits what the remote configuration may put here: a remote 40 is refused and the
    /// shipped speed stays, while 12 is accepted.
    /// </summary>
    [ConfigRange(0.5, 30)]
    public float MainPlayerRunnerForwardSpeed = 8f;
    [ConfigRange(0.1, 20)]
    public float MainPlayerMiniGameForwardSpeed = 2f;
    [ConfigRange(0, 360)]
    public float MainPlayerAngularSpeed = 20f;
    [ConfigRange(0.1, 20)]
    public float MainPlayerInputRadiusInInch = 2f;
    [ConfigRange(0, 10)]
    public float MainPlayerMiniGameRopePullingAnimationClipSpeed = 1.3f;
    [ConfigRange(1, 64)]
    public int SquadMaxBowCount = 12;
    [ConfigRange(0.1, 10)]
    public float SquadMaxWidth;
    [ConfigRange(0.1, 10)]
    public float SquadMaxLength;
    /// <summary>
    /// The only table that may be null, which is why Clone copies it with a null-conditional call.
    /// </summary>
    public ConfigCurve? SquadShapeCurve;
    [ConfigRange(0.2, 5)]
    public float SquadCellWidth;
    [ConfigRange(0.2, 5)]
    public float SquadCellLength;
    public bool EnableProjectileThrower = true;
    [ConfigRange(1, 200)]
    public float ProjectileTravelSpeed = 10f;
    /// <summary>
    /// A range looks at one field at a time, so a rule that compares a Min field with its Max
    /// partner belongs in the crossCheck passed to ApplyRemoteConfig.
    /// </summary>
    [ConfigRange(0, 1_000_000)]
    public float ProjectileMinPowerDamage = 1f;
    [ConfigRange(0, 1_000_000)]
    public float ProjectileMaxPowerDamage = 2f;
    [ConfigRange(0.05, 10)]
    public float ProjectileMinRateInterval = 1f;
    [ConfigRange(0.05, 10)]
    public float ProjectileMaxRateInterval = 2f;
    [ConfigRange(0, 200)]
    public float ProjectileMinRangeDistance = 1f;
    [ConfigRange(0, 200)]
    public float ProjectileMaxRangeDistance = 2f;
    [ConfigRange(0, 5)]
    public float ProjectileSpacingDistanceOnMidShot = 2f;
    [ConfigRange(0, 90)]
    public float ProjectileMaxAngleArcOnTripleShot = 10f;
    /// <summary>
    /// Tables without default entries start empty rather than null, because Clone calls Clone on
    /// each array without a null check.
    /// </summary>
    [ConfigRange(0, 1000)]
    public float[] FirePerkDamageIncreasePerStar = Array.Empty<float>();
    [ConfigRange(0.01, 1_000_000)]
    public float FirePerkMaxValue;
    public SpriteReference FirePerkIcon;
    public Color FirePerkBannerColor = Color.White;
    public Color FirePerkPrimaryColor = Color.White;
    public Color FirePerkSecondaryColor = Color.White;
    [ConfigRange(0, 1000)]
    public float[] SpeedPerkFireRateIncreasePerStar = Array.Empty<float>();
    [ConfigRange(1, 200)]
    public float[] SpeedPerkProjectileTravelSpeeds = Array.Empty<float>();
    [ConfigRange(0.01, 1_000_000)]
    public float SpeedPerkMaxValue;
    public SpriteReference SpeedPerkIcon;
    public Color SpeedPerkBannerColor = Color.White;
    public Color SpeedPerkPrimaryColor = Color.White;
    public Color SpeedPerkSecondaryColor = Color.White;
    [ConfigRange(0, 20)]
    public float[] ExplosivePerkAffectRadiusPerStar = Array.Empty<float>();
    [ConfigRange(0.01, 1_000_000)]
    public float ExplosivePerkMaxValue;
    public SpriteReference ExplosivePerkIcon;
    public Color ExplosivePerkBannerColor = Color.White;
    public Color ExplosivePerkPrimaryColor = Color.White;
    public Color ExplosivePerkSecondaryColor = Color.White;
    [ConfigRange(0, 200)]
    public float[] PiercePerkRangeIncreasePerStar = Array.Empty<float>();
    [ConfigRange(0, 100)]
    public int[] PiercePerkPenetrationValues = Array.Empty<int>();
    [ConfigRange(0.01, 1_000_000)]
    public float PiercePerkMaxValue;
    public SpriteReference PiercePerkIcon;
    public Color PiercePerkBannerColor = Color.White;
    public Color PiercePerkPrimaryColor = Color.White;
    public Color PiercePerkSecondaryColor = Color.White;
    [ConfigRange(0.01, 1_000_000)]
    public float TripleShotPerkMaxValue;
    public SpriteReference TripleShotPerkIcon;
    public Color TripleShotPerkBannerColor = Color.White;
    public Color TripleShotPerkPrimaryColor = Color.White;
    public Color TripleShotPerkSecondaryColor = Color.White;
    [ConfigRange(0.01, 1_000_000)]
    public float MultiShotPerkMaxValue;
    public SpriteReference MultiShotPerkIcon;
    public Color MultiShotPerkBannerColor = Color.White;
    public Color MultiShotPerkPrimaryColor = Color.White;
    public Color MultiShotPerkSecondaryColor = Color.White;
    /// <summary>
    /// The per-level tables below are separate fields with their own lengths, so a change here may
    /// have to come together with longer tables.
    /// </summary>
    [ConfigRange(3, 50)]
    public int BowMaxLevel = 9;
    /// <summary>
    /// NotFalling adds a rule about order to the limits on the values: 1000, 2000 satisfies it,
    /// 2000, 1000 would not.
    /// </summary>
    [ConfigRange(1, 1_000_000_000, NotFalling = true)]
    public int[] BowPricePerLevel = { 1000, 2000 };
    [ConfigRange(0, 100)]
    public float[] BowDamagePercentPerLevel = { 0f, 3f };
    [ConfigRange(0, 100)]
    public float[] BowRatePercentPerLevel = { 0f, 3f };
    [ConfigRange(0, 100)]
    public float[] BowRangePercentPerLevel = { 0f, 3f };
    [ConfigRange(0.1, 5)]
    public float BowSquadScale = 1f;
    [ConfigRange(0, 100)]
    public float PreEndingRoadInitialSpace = 15f;
    [ConfigRange(0.5, 50)]
    public float PreEndingRoadZForwardDistanceJump = 10f;
    [ConfigRange(1, 50)]
    public int[] PreEndingRoadDepth = { 2, 4 };
    [ConfigRange(1, 50)]
    public int PreEndingRoadDepthMax = 18;
    [ConfigRange(1, 10_000_000)]
    public int[] PreEndingRoadBreakableHealth = { 10, 15 };
    [ConfigRange(0, 1_000_000)]
    public float[] PreEndingRoadBreakableMoneyReward = { 30f, 50f };
    [ConfigRange(0.02, 10_000_000)]
    public float[] EnemyMaxHealths = Array.Empty<float>();
    [ConfigRange(0, 1_000_000)]
    public float[] EnemyMoneyRewards = Array.Empty<float>();
    [ConfigRange(0, 100)]
    public int ObstacleHitCount = 3;
    [ConfigRange(0.1, 5)]
    public float SpeedBandSpeedUpMultiplier = 2f;
    [ConfigRange(0.1, 5)]
    public float SpeedBandSlowDownMultiplier = 0.5f;
    [ConfigRange(0, 100)]
    public float CameraRunnerModeDistance = 12f;
    [ConfigRange(-50, 100)]
    public float CameraRunnerModeHeight = 1f;
    [ConfigRange(-90, 90)]
    public float CameraRunnerModeTiltAngle = 22f;
    [ConfigRange(-180, 180)]
    public float CameraRunnerModePanAngle;
    [ConfigRange(-100, 100)]
    public float CameraRunnerModeOffsetZ;
    [ConfigRange(0, 100)]
    public float CameraMiniGameModeDistance = 6f;
    [ConfigRange(-50, 100)]
    public float CameraMiniGameModeHeight = 1f;
    [ConfigRange(-90, 90)]
    public float CameraMiniGameModeTiltAngle = 35f;
    [ConfigRange(-180, 180)]
    public float CameraMiniGameModePanAngle;
    [ConfigRange(-100, 100)]
    public float CameraMiniGameModeOffsetZ;
    [ConfigRange(0, 100)]
    public float CameraPreEndingModeDistance = 6f;
    [ConfigRange(-50, 100)]
    public float CameraPreEndingModeHeight = 1f;
    [ConfigRange(-90, 90)]
    public float CameraPreEndingModeTiltAngle = 35f;
    [ConfigRange(-180, 180)]
    public float CameraPreEndingModePanAngle;
    [ConfigRange(-100, 100)]
    public float CameraPreEndingModeOffsetZ;
    [ConfigRange(10, 10_000)]
    public float CameraPreEndingModeFarClipDistance = 300f;
    [ConfigRange(1, 10_000_000)]
    public float MiniGameMaxResource = 1000f;
    [ConfigRange(1, 10_000_000)]
    public float MiniGameItemBaseMaxValue = 100f;
    [ConfigRange(0, 30)]
    public float MiniGameStartingWaitDuration = 1f;
    [ConfigRange(0, 50)]
    public float MiniGamePlatformSafeDistance = 3f;
    [ConfigRange(0, 50)]
    public float MiniGamePlayerSlingFollowDistance = 3f;
    [ConfigRange(0, 1000)]
    public int MathGateRevealToHiddenGateRequiredHitCount;
    public MaterialReference MathGateFireAttackBodyMaterial;
    [ConfigRange(0, 1000)]
    public float MathGateFireAttackEffectMultiplier = 20f;
    public MaterialReference MathGateFireRateBodyMaterial;
    [ConfigRange(0, 1000)]
    public float MathGateFireRateEffectMultiplier = 25f;
    public MaterialReference MathGateFireRangeBodyMaterial;
    [ConfigRange(0, 1000)]
    public float MathGateFireRangeEffectMultiplier = 30f;
    [ConfigRange(0.1, 200)]
    public float ConveyorBeltSlideSpeed = 20f;
    public bool EnableRateUsPopup;
    [ConfigRange(0, 10)]
    public int RateUsPopupStyle;
    [ConfigRange(0, 1_000_000)]
    public int RateUsPopupLevelBasedShownLevelIndex = 5;
    [ConfigRange(0, 1_000_000)]
    public float RateUsPopupIncrementalLifetimeSafeDuration = 220f;
    [ConfigRange(0, 1_000_000)]
    public float RateUsPopupIncrementalSessionSafeDuration = 160f;
    [ConfigRange(0, 10)]
    public int MarketingManagerLogLevel = 1;
    [ConfigRange(0, 10)]
    public float HapticIntervalLimit = 0.15f;
    [ConfigRange(0, 1_000_000_000)]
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
        // Reading goes through Of, so it can create and store a default object; it throws only
        // when no world is current.
        get => Of(World.Current ?? throw new InvalidOperationException("GameConfigs.Instance is read outside a world: no world's frame or set-up is running on this thread."));

        // Unlike the getter, this never creates anything: it registers the given object with the
        // current world, and throws when there is none.
        set => (World.Current ?? throw new InvalidOperationException("GameConfigs.Instance is published outside a world: no world's frame or set-up is running on this thread.")).SetService(value);
    }

    /// <summary>The shared runtime copy of <paramref name="world"/>, as <see cref="Instance"/> is for the current world.</summary>
    public static GameConfigs Of(World world)
    {
        GameConfigs? configs = world.GetService<GameConfigs>();
        // The default is stored as well as returned, so later readers share one object and
        // InstanceOrNull stops being null from here on. A caller that keeps the returned reference
        // goes on reading that object even if Initialize publishes another one afterwards.
        if (configs == null)
        {
            configs = new GameConfigs();
            world.SetService(configs);
        }

        return configs;
    }

    /// <summary>The published copy of the current world, or null before the game manager published one.</summary>
    public static GameConfigs? InstanceOrNull => World.Current?.GetService<GameConfigs>();

    /// <summary>
    /// ApplyRemoteConfig sets this as its last step, so it stays false when the pass ends in an
    /// exception. Clone clears it in the copy.
    /// </summary>
    public bool IsRemoteConfigApplied { get; private set; }

    /// <summary>Makes this object the shared instance of the current world.</summary>
    public void Initialize() => Instance = this;

    /// <summary>
    /// Overrides this copy's fields from the remote configuration once per launch. A remote value
    /// outside its field's range is refused with a warning and the shipped value stays; then
    /// <paramref name="crossCheck"/> (the content rules across fields) names what still does not
    /// fit, and those fields, or failing that every remote change, go back to the shipped values.
    /// The values come from <paramref name="world"/>'s remote configuration client; warnings go to its log.
    /// </summary>
    public void ApplyRemoteConfig(World world, Func<GameConfigs, IReadOnlyList<(string Field, string Rule)>>? crossCheck = null)
    {
        // The snapshot has to be taken before the first remote value is written, and it has to be
        // deep: with shared arrays, an edit in place would change both sides and could be neither
        // noticed nor undone.
        GameConfigs before = Clone();
        IRemoteConfigClient client = GameServices.Of(world).RemoteConfig;
        RemoteConfigPassSummary summary = RemoteConfigPassSummary.Of(world);
        summary.Begin();
        // The finally block closes the summary even if applying the values throws. The exception
        // still leaves the method, so the undo steps and the flag below are not reached in that
        // case.
        try
        {
            RemoteConfigHelper.ApplyRemoteConfigForInstance(world, this, AutoRemoteConfig, client);
        }
        finally
        {
            summary.End(world.Logger);
        }

        // Single-field ranges are settled first, so the cross-field rules judge a configuration
        // from which out-of-range values are already gone.
        ConfigRanges.RevertViolations(before, this, world.Logger);
        if (crossCheck != null)
            RevertCrossFieldProblems(before, crossCheck, world.Logger);
        IsRemoteConfigApplied = true;
    }

    /// <summary>
    /// Undoes cross-field damage in two stages. Suppose a rule says BowPricePerLevel is too short.
    /// If the remote pass changed that table, the table alone goes back. If it changed only
    /// BowMaxLevel, the named table is not among the changed fields, the first stage skips it, and
    /// the second stage restores BowMaxLevel along with every other change that is left.
    /// </summary>
    private void RevertCrossFieldProblems(GameConfigs before, Func<GameConfigs, IReadOnlyList<(string Field, string Rule)>> crossCheck, Logger log)
    {
        // Only what the remote values broke counts; a configuration that shipped with a problem was reported at load.
        IReadOnlyList<(string Field, string Rule)> shipped = crossCheck(before);
        List<(string Field, string Rule)> problems = NewProblems(crossCheck(this), shipped);
        if (problems.Count == 0)
            return;
        // Public instance fields only: IsRemoteConfigApplied is a property with a private backing
        // field, so restoring values never touches it.
        var fields = typeof(GameConfigs).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance);
        var changed = new List<System.Reflection.FieldInfo>();
        foreach (System.Reflection.FieldInfo field in fields)
        {
            // A field that the range step has put back equals the snapshot again and is not
            // listed.
            if (!SameValue(field.GetValue(this), field.GetValue(before)))
                changed.Add(field);
        }

        // A remote field that itself breaks a rule (a table too short for the shipped level count) goes back on its own.
        foreach ((string name, string rule) in problems)
        {
            // The name must match the field's name exactly, so renaming a field means renaming it
            // in the rules too. Nothing is found when the field still has its shipped value, or
            // when an earlier problem in this loop already restored it, so a field that breaks two
            // rules is logged once.
            System.Reflection.FieldInfo? field = changed.Find(f => f.Name == name);
            if (field == null)
                continue;
            log.Warning($"Remote configuration value for '{name}' is refused: {rule}; keeping the shipped value.");
            // For an array this hands over the snapshot's own array, not a copy; the snapshot is
            // only a local of the running pass.
            field.SetValue(this, field.GetValue(before));
            // Taken off the list so that the second stage neither restores nor reports it again.
            changed.Remove(field);
        }

        // The rules run again because each restored field can settle other problems or cause new
        // ones; the baseline is still the shipped list.
        problems = NewProblems(crossCheck(this), shipped);
        // An empty list of changes means that every field is back at its shipped value, so there
        // is nothing left to undo.
        if (problems.Count == 0 || changed.Count == 0)
            return;
        // What is left is broken by a combination (a remote BowMaxLevel outgrowing a shipped table): none of the remote values stays.
        var keys = new List<string>(changed.Count);
        // The rules name the field that fails, not the one that caused it, so every remaining
        // change goes, including those unrelated to the problem.
        foreach (System.Reflection.FieldInfo field in changed)
        {
            keys.Add("'" + field.Name + "'");
            field.SetValue(this, field.GetValue(before));
        }

        // One warning covers all the restored fields. It quotes only the first problem, which was
        // found before the restore and therefore describes the refused combination.
        log.Warning($"Remote configuration values {string.Join(", ", keys)} are refused: with them {problems[0].Field} breaks a rule ({problems[0].Rule}); keeping the shipped values.");
    }

    /// <summary>
    /// Compares by content where Equals would compare references. Clone gives the snapshot its own
    /// arrays, so without this each table would count as changed even when both sides hold 1000,
    /// 2000.
    /// </summary>
    private static bool SameValue(object? a, object? b)
    {
        if (a is Array x && b is Array y)
        {
            if (x.Length != y.Length)
                return false;
            for (int i = 0; i < x.Length; i++)
            {
                // The elements arrive boxed, so Equals is needed: the == operator would compare
                // the boxes and find every pair different. Equals also treats NaN as equal to NaN.
                if (!Equals(x.GetValue(i), y.GetValue(i)))
                    return false;
            }

            return true;
        }

        // The curve is deep-copied with the configuration and never set remotely.
        if (a is ConfigCurve c && b is ConfigCurve d)
            return SameValue(c.Keys, d.Keys);
        // Two nulls are the same and a null differs from any object, which also covers a curve
        // present on one side only.
        return ReferenceEquals(a, b) || Equals(a, b);
    }

    /// <summary>
    /// Returns the problems in now that shipped does not contain, in their original order. If
    /// shipped has (A, r1) and now has (A, r1) and (A, r2), only (A, r2) is returned. Field and
    /// rule text must both match, so a rule whose text includes a changing value counts as new when
    /// that value changes.
    /// </summary>
    private static List<(string Field, string Rule)> NewProblems(IReadOnlyList<(string Field, string Rule)> now, IReadOnlyList<(string Field, string Rule)> shipped)
    {
        var result = new List<(string, string)>();
        foreach ((string Field, string Rule) p in now)
        {
            bool known = false;
            foreach ((string Field, string Rule) q in shipped)
                known |= q.Field == p.Field && q.Rule == p.Rule;
            if (!known)
                result.Add(p);
        }

        return result;
    }

    /// <summary>A deep copy: arrays and the curve are copied, so edits never reach the asset.</summary>
    public GameConfigs Clone()
    {
        // MemberwiseClone copies plain values but shares referenced objects, so each array and the
        // curve is replaced below. An array field missing from that list would stay shared between
        // the copy and the source.
        var copy = (GameConfigs)MemberwiseClone();
        // The copy has not been through a remote pass of its own, whatever the source has been
        // through.
        copy.IsRemoteConfigApplied = false;
        copy.SquadShapeCurve = SquadShapeCurve?.Clone();
        // Array.Clone copies one level deep, which is enough for elements of int and float. A null
        // array would throw here, and so stop ApplyRemoteConfig at its first step.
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
