namespace Bowline.Game.GameFlow;

/// <summary>The game's main wallet as the game flow sees it (the economy's PlayerWallet implements it).</summary>
public interface IMainWallet
{
    float CurrencyAmount { get; }

    /// <summary>Adds money without an animation (the debug options' money buttons).</summary>
    void AddCurrency(float addAmount, string? sourceID);
}
