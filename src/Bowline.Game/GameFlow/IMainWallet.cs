namespace Bowline.Game.GameFlow;

/// <summary>The game's main wallet as the game flow sees it (the economy's PlayerWallet implements it).</summary>
public interface IMainWallet
{
    float CurrencyAmount { get; }
}
