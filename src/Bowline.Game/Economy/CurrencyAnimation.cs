namespace Bowline.Game.Economy;

/// <summary>How the currency display shows a change of the wallet.</summary>
public enum CurrencyAnimation
{
    /// <summary>The display jumps to the new amount.</summary>
    None = 0,

    /// <summary>The display counts up or down to the new amount.</summary>
    Text = 1,

    /// <summary>Currency particles fly from the screen position to the icon.</summary>
    Blast = 2,
}
