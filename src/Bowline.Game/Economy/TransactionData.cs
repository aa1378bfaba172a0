using System.Numerics;

namespace Bowline.Game.Economy;

/// <summary>One change of a wallet, as its listeners receive it.</summary>
public struct TransactionData
{
    public TransactionData(float startAmount, float changeAmount, string? sourceID, CurrencyAnimation animation, Vector2? screenPosition = null)
    {
        SourceID = sourceID;
        StartAmount = startAmount;
        ChangeAmount = changeAmount;
        FinalAmount = startAmount + changeAmount;
        IsIncremented = changeAmount >= 0f;
        Animation = animation;
        ScreenPosition = screenPosition;
    }

    /// <summary>Who caused the change ("breakable_reward", "enemy_reward", an upgrade item's class name) or null.</summary>
    public string? SourceID { get; set; }

    public float StartAmount { get; set; }

    /// <summary>The change that really happened, after clamping at zero.</summary>
    public float ChangeAmount { get; set; }

    public float FinalAmount { get; set; }

    public bool IsIncremented { get; set; }

    public CurrencyAnimation Animation { get; set; }

    /// <summary>Where on the screen (pixels) the money was earned; null when the caller gave none.</summary>
    public Vector2? ScreenPosition { get; set; }
}
