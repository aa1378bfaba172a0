using Bowline.Engine;
using Bowline.Engine.Services;
using Bowline.Game.GameFlow;
using Bowline.Game.Presentation;

namespace Bowline.Game.Economy;

/// <summary>
/// Owns the upgrade items, buys their levels with the wallet and relays every item's upgrade
/// as <see cref="OnItemUpgraded"/>. What an upgrade changes is decided by the listeners.
/// </summary>
public class UpgradesController : Behaviour, IGameplayUpgrades
{
    public const string WalletMissingMessage = "Wallet is not assigned!";

    /// <summary>The items; sorted by priority when the controller is initialised.</summary>
    public List<UpgradeItemBase> AllUpgradeItems = new();

    private readonly Action<UpgradeItemBase, int> _onUpgraded;
    private Action<object, int>? _onItemUpgradedUntyped;

    public UpgradesController()
    {
        _onUpgraded = RelayItemUpgraded;
    }

    public bool IsInitialized { get; private set; }

    public bool IsRemoteConfigApplied { get; private set; }

    public PlayerWallet? Wallet { get; private set; }

    public event Action<UpgradeItemBase, int>? OnItemUpgraded;

    event Action<object, int>? IGameplayUpgrades.OnItemUpgraded
    {
        add => _onItemUpgradedUntyped += value;
        remove => _onItemUpgradedUntyped -= value;
    }

    /// <summary>The income item's effect, 1 when there is no income item.</summary>
    public float IncomeEffect => GetUpgradeItem<IncomeUpgradeItem>()?.Effect ?? 1f;

    void IGameplayUpgrades.Initialize(IMainWallet? wallet)
    {
        if (wallet != null && wallet is not PlayerWallet)
            World.Logger.Warning("UpgradesController : the main wallet is not a PlayerWallet.");
        Initialize(wallet as PlayerWallet);
    }

    public void Initialize(PlayerWallet? wallet)
    {
        Wallet = wallet;
        SortByPriority(AllUpgradeItems);
        for (int i = 0; i < AllUpgradeItems.Count; i++)
        {
            UpgradeItemBase item = AllUpgradeItems[i];
            item.BindTo(World);
            item.Initialize();
            item.SetControllerRelay(_onUpgraded);
        }

        // Rewards are set up through the game's services; the income effect is read from here.
        World.SetService<IGameplayUpgrades>(this);
        IsInitialized = true;
    }

    public void ApplyRemoteConfig()
    {
        for (int i = 0; i < AllUpgradeItems.Count; i++)
        {
            AllUpgradeItems[i].BindTo(World);
            AllUpgradeItems[i].ApplyRemoteConfig();
        }
        IsRemoteConfigApplied = true;
    }

    public T? GetUpgradeItem<T>() where T : UpgradeItemBase
    {
        for (int i = 0; i < AllUpgradeItems.Count; i++)
        {
            if (AllUpgradeItems[i] is T found)
                return found;
        }

        return null;
    }

    public bool TryGetUpgradeItem<T>(out T? item) where T : UpgradeItemBase
    {
        item = GetUpgradeItem<T>();
        return item != null;
    }

    public bool CanLevelUpUpgradeItem(UpgradeItemBase item)
    {
        if (Wallet == null)
        {
            World.Logger.Error(WalletMissingMessage + " (" + Name + ")");
            return false;
        }

        if (!Contains(item))
            return false;
        int price = item.Price;
        return IsSellable(price) && Wallet.CurrencyAmount >= price && !item.IsAtMaxLevel;
    }

    /// <summary>
    /// A level is sold only for a price above 0: a table that falls past its end reaches 0 and
    /// below, and neither may give a level away or leave a button that never buys.
    /// </summary>
    public static bool IsSellable(int price) => price > 0;

    public bool TryUpgradeItem(UpgradeItemBase item)
    {
        if (item.IsAtMaxLevel)
            return false;
        if (Wallet == null)
        {
            World.Logger.Error(WalletMissingMessage + " (" + Name + ")");
            return false;
        }

        int price = item.Price;
        if (!IsSellable(price))
            return false;

        // The payment and the level reach the store together or not at all.
        ISettingsStore? store = GameServices.Of(World).Settings;
        store?.BeginBatch();
        try
        {
            if (!Wallet.TryPurchase(price, item.SavePrefKey))
                return false;
            item.ApplyUpgradeOneLevel();
        }
        finally
        {
            store?.EndBatch();
        }

        RunStatistics.Of(World).UpgradesBought++;
        AudioManager.PlaySound(SoundID.PlayerUpgrade);
        return true;
    }

    public void ResetAllUpgradeItemsSaveData()
    {
        for (int i = 0; i < AllUpgradeItems.Count; i++)
            AllUpgradeItems[i].ResetSaveData();
    }

    public void NotifySaveDataDeleted()
    {
        // Nothing to write: an empty store already reads as level 1.
        for (int i = 0; i < AllUpgradeItems.Count; i++)
            AllUpgradeItems[i].NotifyReset();
    }

    public bool TryResetUpgradeItemSaveData<T>() where T : UpgradeItemBase
    {
        T? item = GetUpgradeItem<T>();
        if (item == null)
            return false;
        item.ResetSaveData();
        return true;
    }

    private bool Contains(UpgradeItemBase item)
    {
        for (int i = 0; i < AllUpgradeItems.Count; i++)
        {
            if (ReferenceEquals(AllUpgradeItems[i], item))
                return true;
        }

        return false;
    }

    private void RelayItemUpgraded(UpgradeItemBase item, int level)
    {
        OnItemUpgraded?.Invoke(item, level);
        _onItemUpgradedUntyped?.Invoke(item, level);
    }

    // Stable, so items of equal priority keep their content order run after run.
    private static void SortByPriority(List<UpgradeItemBase> items)
    {
        for (int i = 1; i < items.Count; i++)
        {
            UpgradeItemBase item = items[i];
            int j = i - 1;
            while (j >= 0 && items[j].Priority > item.Priority)
            {
                items[j + 1] = items[j];
                j--;
            }

            items[j + 1] = item;
        }
    }

    protected override void OnDestroy()
    {
        for (int i = 0; i < AllUpgradeItems.Count; i++)
            AllUpgradeItems[i].SetControllerRelay(null);
        OnItemUpgraded = null;
        _onItemUpgradedUntyped = null;
        if (World.GetService<IGameplayUpgrades>() == this)
            World.SetService<IGameplayUpgrades>(null!);
        base.OnDestroy();
    }
}
