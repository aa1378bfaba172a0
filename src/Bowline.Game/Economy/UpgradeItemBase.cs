using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Services;
using Bowline.Game.GameFlow;
using Bowline.Game.Utilities;

namespace Bowline.Game.Economy;

/// <summary>
/// One permanent upgrade. Its level starts at 1 and lives in the settings store under the
/// class name; each level has a price and an effect read from tables that continue linearly
/// past their last entry. What the effect does is up to the item's listeners.
/// </summary>
public abstract class UpgradeItemBase
{
    /// <summary>What buying it does, in a few words for its card.</summary>
    public abstract string Description { get; }

    public bool Enabled = true;
    public DisplayOrder Display = DisplayOrder.OnEnd;
    [ConfigRange(0, 0, MinLength = 1, MaxLength = 40)]
    public string DisplayName = "";
    [ConfigRange(-1000, 1000)]
    public int Priority;
    public Color BackgroundPrimaryColor = Color.White;
    public Color BackgroundSecondaryColor = Color.White;
    public SpriteReference Icon;

    /// <summary>Entry 0 is the price of going from level 1 to 2.</summary>
    [NamePrefixRemoteConfig]
    [ConfigRange(1, 1_000_000_000, MinLength = 2, NotFalling = true)]
    public int[] Prices = { 1, 2 };

    /// <summary>Entry 0 is the effect at level 1.</summary>
    [NamePrefixRemoteConfig]
    [ConfigRange(0, 1_000_000, MinLength = 2)]
    public float[] Effects = { 1f, 2f };

    private Action<UpgradeItemBase, int>? _controllerRelay;

    public bool IsInitialized { get; private set; }

    public event Action<UpgradeItemBase, int>? OnUpgraded;

    public event Action<UpgradeItemBase>? OnReset;

    /// <summary>The highest level; 0 or less means no cap.</summary>
    public virtual int MaxLevel => 0;

    public string SavePrefKey => GetType().Name;

    /// <summary>The world whose settings store keeps the item's level; its upgrades controller binds it.</summary>
    public World? World { get; private set; }

    private World BoundWorld => World ?? throw new InvalidOperationException(
        $"{SavePrefKey} is not bound to a world: the upgrades controller binds its items before they are read.");

    /// <summary>The stored level, 1 when nothing is stored yet.</summary>
    public int ReadableLevelIndex
    {
        get
        {
            int stored = GameServices.Of(BoundWorld).GetInt(SavePrefKey, 1);
            if (stored >= 1)
                return stored;
            // Levels start at 1; a damaged or edited store must not index a price table before its start.
            BoundWorld.Logger.Warning($"Setting '{SavePrefKey}' holds {stored}; using level 1.");
            GameServices.Of(BoundWorld).SetInt(SavePrefKey, 1);
            return 1;
        }

        set => GameServices.Of(BoundWorld).SetInt(SavePrefKey, value);
    }

    public int LinearLevel => ReadableLevelIndex - 1;

    public bool IsAtMaxLevel => MaxLevel > 0 && ReadableLevelIndex >= MaxLevel;

    public int Price => PriceValueForLevel(ReadableLevelIndex);

    public float Effect => EffectValueForLevel(ReadableLevelIndex);

    public int EffectAsInt => (int)MathF.Round(Effect, MidpointRounding.ToEven);

    /// <summary>Ties the item to the world whose store keeps its level (before <see cref="Initialize"/>).</summary>
    public void BindTo(World world) => World = world;

    public void Initialize()
    {
        IsInitialized = true;
        OnInitialize();
    }

    /// <summary>Overrides the item's public fields from remote configuration; tables under the class name plus field name.</summary>
    public void ApplyRemoteConfig()
    {
        IRemoteConfigClient client = GameServices.Of(BoundWorld).RemoteConfig;
        UpgradeItemBase before = (UpgradeItemBase)MemberwiseClone();
        RemoteConfigHelper.ApplyRemoteConfigForInstance<UpgradeItemBase>(BoundWorld, this, true, client, SavePrefKey);
        // A free, falling or empty price table, an absurd effect: refused, the shipped value stays.
        ConfigRanges.RevertViolations(before, this, BoundWorld.Logger, SavePrefKey, static f => RemoteConfigHelper.GetNamePrefixAttribute(f) != null);
        if (this is IncomeUpgradeItem && !AllAbove(Effects, 0f))
        {
            BoundWorld.Logger.Warning($"Remote configuration value for '{SavePrefKey}{nameof(Effects)}' is refused: an income multiplier must be above 0; keeping the shipped value.");
            Effects = before.Effects;
        }

        OnApplyRemoteConfig();
    }

    public void ApplyUpgradeOneLevel()
    {
        int level = ReadableLevelIndex + 1;
        ReadableLevelIndex = level;
        OnUpgraded?.Invoke(this, level);

        // The owning controller hears last, whenever the item's other listeners subscribed.
        _controllerRelay?.Invoke(this, level);
    }

    public void ResetSaveData()
    {
        ReadableLevelIndex = 1;
        NotifyReset();
    }

    /// <summary>Tells the listeners the item is back at its first level (after the store was emptied).</summary>
    public void NotifyReset() => OnReset?.Invoke(this);

    /// <summary>Drops every listener (the controller that owned the item goes away).</summary>
    public void ClearListeners()
    {
        OnUpgraded = null;
        OnReset = null;
        _controllerRelay = null;
    }

    /// <summary>The controller's relay, called after the item's own listeners on every upgrade.</summary>
    internal void SetControllerRelay(Action<UpgradeItemBase, int>? relay) => _controllerRelay = relay;

    private static bool AllAbove(float[] values, float limit)
    {
        for (int i = 0; i < values.Length; i++)
        {
            if (!(values[i] > limit))
                return false;
        }

        return true;
    }

    protected virtual void OnInitialize()
    {
    }

    protected virtual void OnApplyRemoteConfig()
    {
    }

    public virtual int PriceValueForLevel(int readableLevelIndex) => GenericUtilities.GetContinousData(Prices, readableLevelIndex - 1, BoundWorld.Logger);

    public virtual float EffectValueForLevel(int readableLevelIndex) => GenericUtilities.GetContinousData(Effects, readableLevelIndex - 1, BoundWorld.Logger);
}
