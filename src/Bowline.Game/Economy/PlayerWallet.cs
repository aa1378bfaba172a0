using System.Globalization;
using System.Numerics;
using System.Text;
using Bowline.Engine;
using Bowline.Engine.Rendering;
using Bowline.Engine.Services;
using Bowline.Game.GameFlow;
using Bowline.Game.Utilities;

namespace Bowline.Game.Economy;

/// <summary>
/// The balance of one currency. A saved wallet keeps its balance in the settings store and reads
/// it back on every use, so the store is the one source of truth. Every change that moved the
/// balance is reported through <see cref="OnCurrencyChanged"/>.
/// </summary>
public class PlayerWallet : IMainWallet
{
    /// <summary>Written when the store fails mid-change: the float of the largest 32-bit integer.</summary>
    public const float StoreFailureAmount = 2147483647f;

    /// <summary>
    /// The most a stored balance may hold: 2^24, the last whole number a float counts one coin at a
    /// time. Past it, paying a price can leave the balance where it was (at 3.4e38 buying never
    /// ends); an edited or damaged save above it is brought down to it with a warning. The amount
    /// a failing store leaves (<see cref="StoreFailureAmount"/>) is the game's own and stands.
    /// </summary>
    public const float MaxStoredAmount = 16777216f;

    private readonly StringBuilder _stringBuilder = new(32);
    private float _currencyAmount;

    /// <summary>A wallet of <paramref name="world"/>, whose settings store keeps a saved wallet's balance.</summary>
    public PlayerWallet(World world, string dataPrefKey, int initialAmount, int iconIndex, bool isDataSaved = true)
    {
        World = world;
        DataPrefKey = dataPrefKey;
        InitialAmount = initialAmount;
        IconIndex = iconIndex;
        IsDataSaved = isDataSaved;

        // A wallet without a store keeps its balance in memory; starting it at the initial amount
        // makes a memory-only wallet behave like a fresh saved one.
        _currencyAmount = initialAmount;
    }

    public World World { get; }

    public string DataPrefKey { get; }

    public int InitialAmount { get; }

    public int IconIndex { get; set; }

    public bool IsDataSaved { get; set; }

    /// <summary>The wallet the game manager owns, or null before it exists or when another kind of wallet is wired.</summary>
    public static PlayerWallet? Main => GameManager.InstanceOrNull?.MainWallet as PlayerWallet;

    /// <summary>Creates the game's wallet; the game manager's wallet factory.</summary>
    public static IMainWallet Create(World world, string dataPrefKey, int initialAmount, int iconIndex, bool isDataSaved) =>
        new PlayerWallet(world, dataPrefKey, initialAmount, iconIndex, isDataSaved);

    public event Action<PlayerWallet, TransactionData>? OnCurrencyChanged;

    /// <summary>The balance. Writing stores the value as it is: no clamping, no event.</summary>
    public float CurrencyAmount
    {
        get
        {
            ISettingsStore? store = IsDataSaved ? GameServices.Of(World).Settings : null;
            if (store != null)
                _currencyAmount = store.GetFloat(DataPrefKey, InitialAmount);
            if (!float.IsFinite(_currencyAmount) || _currencyAmount < 0f)
            {
                // A damaged or edited store: an empty wallet, never "NaN" on screen or a debt.
                World.Logger.Warning($"Wallet '{DataPrefKey}' holds {_currencyAmount}; using 0.");
                _currencyAmount = 0f;
                store?.SetFloat(DataPrefKey, 0f);
            }
            else if (_currencyAmount > MaxStoredAmount && _currencyAmount != StoreFailureAmount && store != null)
            {
                World.Logger.Warning(string.Create(CultureInfo.InvariantCulture, $"Wallet '{DataPrefKey}' holds {_currencyAmount}, more than the {(long)MaxStoredAmount} a wallet can count; using {(long)MaxStoredAmount}."));
                _currencyAmount = MaxStoredAmount;
                store.SetFloat(DataPrefKey, MaxStoredAmount);
            }

            return _currencyAmount;
        }
        set
        {
            _currencyAmount = value;
            ISettingsStore? store = IsDataSaved ? GameServices.Of(World).Settings : null;
            store?.SetFloat(DataPrefKey, value);
        }
    }

    public void AddCurrency(float addAmount, string? sourceID) =>
        ChangeCurrency(addAmount, sourceID, CurrencyAnimation.None, null);

    public void AddCurrencyWithSimpleAnim(float addAmount, string? sourceID, Vector3 worldPosition) =>
        ChangeCurrency(addAmount, sourceID, CurrencyAnimation.Text, WorldToScreen(worldPosition));

    public void AddCurrencyWithSimpleAnim(int addAmount, string? sourceID, Vector2 screenPosition) =>
        ChangeCurrency(addAmount, sourceID, CurrencyAnimation.Text, screenPosition);

    public void AddCurrencyWithBlast(int addAmount, string? sourceID, Vector3 worldPosition) =>
        ChangeCurrency(addAmount, sourceID, CurrencyAnimation.Blast, WorldToScreen(worldPosition));

    public void AddCurrencyWithBlast(int addAmount, string? sourceID, Vector2 screenPosition) =>
        ChangeCurrency(addAmount, sourceID, CurrencyAnimation.Blast, screenPosition);

    public bool HaveEnoughBalance(int price)
    {
        if (price < 0)
            return false;
        return CurrencyAmount >= price;
    }

    public bool TryPurchase(int price, string? sourceID)
    {
        if (!HaveEnoughBalance(price))
            return false;
        ChangeCurrency(-price, sourceID, CurrencyAnimation.Text, null);
        return true;
    }

    public void SetExactCurrency(float newCurrencyAmount) =>
        ChangeCurrency(newCurrencyAmount - CurrencyAmount, null, CurrencyAnimation.None, null);

    public void ResetCurrencyAmount() => SetExactCurrency(0f);

    /// <summary>A whole amount with the currency icon, e.g. "1.5k &lt;sprite=0&gt;".</summary>
    public string CreateTextWithIcon(int value, IconPlacement iconPlacement = IconPlacement.After, bool useKiloFormat = true)
    {
        _stringBuilder.Clear();
        AppendIconBefore(iconPlacement);
        if (useKiloFormat)
            _stringBuilder.Append(GenericUtilities.KiloFormatNumber(value));
        else
            _stringBuilder.Append(value.ToString(CultureInfo.InvariantCulture));
        AppendIconAfter(iconPlacement);
        return _stringBuilder.ToString();
    }

    /// <summary>A reward text with one decimal, e.g. "+12.0 &lt;sprite=0&gt;".</summary>
    public string CreateTextWithIcon(float value, IconPlacement iconPlacement = IconPlacement.After)
    {
        _stringBuilder.Clear();
        AppendIconBefore(iconPlacement);
        _stringBuilder.Append('+');
        _stringBuilder.Append(value.ToString("F1", CultureInfo.InvariantCulture));
        AppendIconAfter(iconPlacement);
        return _stringBuilder.ToString();
    }

    /// <summary>
    /// A reward as the player reads it over the road: a plus sign, the amount as a whole number
    /// (rounded, halves to even, short form past a thousand) and the icon, e.g. "+14 &lt;sprite=0&gt;".
    /// </summary>
    public string CreateRewardTextWithIcon(float value, IconPlacement iconPlacement = IconPlacement.After)
    {
        int whole = float.IsFinite(value) ? (int)Math.Clamp(MathF.Round(value, MidpointRounding.ToEven), int.MinValue, int.MaxValue) : 0;
        _stringBuilder.Clear();
        AppendIconBefore(iconPlacement);
        _stringBuilder.Append('+');
        _stringBuilder.Append(GenericUtilities.KiloFormatNumber(whole));
        AppendIconAfter(iconPlacement);
        return _stringBuilder.ToString();
    }

    /// <summary>Drops every listener (the wallet lives for the run; tests and resets call this).</summary>
    public void ClearListeners() => OnCurrencyChanged = null;

    private void ChangeCurrency(float changeAmount, string? sourceID, CurrencyAnimation animation, Vector2? screenPosition)
    {
        if (changeAmount == 0f)
            return;
        float startAmount = CurrencyAmount;
        try
        {
            CurrencyAmount = CurrencyAmount + changeAmount;
            if (CurrencyAmount < 0f)
                CurrencyAmount = 0f;
        }
        catch (Exception)
        {
            // A failing store must not stop play; the balance is set high rather than lost.
            _currencyAmount = StoreFailureAmount;
            TryWriteFailureAmount();
        }

        float finalAmount = SafeRead();
        var data = new TransactionData(startAmount, finalAmount - startAmount, sourceID, animation, screenPosition);
        if (data.ChangeAmount != 0f)
            OnCurrencyChanged?.Invoke(this, data);
    }

    private void TryWriteFailureAmount()
    {
        try
        {
            CurrencyAmount = StoreFailureAmount;
        }
        catch (Exception)
        {
            _currencyAmount = StoreFailureAmount;
        }
    }

    private float SafeRead()
    {
        try
        {
            return CurrencyAmount;
        }
        catch (Exception)
        {
            return _currencyAmount;
        }
    }

    private void AppendIconBefore(IconPlacement placement)
    {
        if (placement != IconPlacement.Before)
            return;
        _stringBuilder.Append("<sprite=").Append(IconIndex.ToString(CultureInfo.InvariantCulture)).Append("> ");
    }

    private void AppendIconAfter(IconPlacement placement)
    {
        if (placement != IconPlacement.After)
            return;
        _stringBuilder.Append(" <sprite=").Append(IconIndex.ToString(CultureInfo.InvariantCulture)).Append('>');
    }

    private static Vector2? WorldToScreen(Vector3 worldPosition)
    {
        Camera? camera = Camera.Main;
        if (camera == null)
            return null;
        Vector3 p = camera.WorldToScreenPoint(worldPosition);
        return new Vector2(p.X, p.Y);
    }
}
