using Bowline.Engine;

namespace Bowline.Game.GameFlow;

/// <summary>
/// How the level now ending was played, for the stars on the success screen: one for finishing
/// (every level ends well), one for taking the better side at most gates, one for picking up
/// most of the money piles. Counted where it happens; reset when a level starts.
/// </summary>
public sealed class LevelScore
{
    /// <summary>Share of the gates passed that must be taken on their better side for the gates star.</summary>
    public const float GatesShare = 2f / 3f;

    /// <summary>Share of the money piles that must be picked up for the money star.</summary>
    public const float MoneyShare = 0.6f;

    public int GatesPassed { get; set; }

    public int GatesOnBetterSide { get; set; }

    /// <summary>Money piles the level holds: one under every enemy and every block.</summary>
    public int MoneyPiles { get; set; }

    public int MoneyPilesCollected { get; set; }

    /// <summary>A level without gates or piles gives that star: there was nothing to miss.</summary>
    public bool HasGatesStar => GatesPassed == 0 || GatesOnBetterSide >= GatesShare * GatesPassed - 0.0001f;

    public bool HasMoneyStar => MoneyPiles == 0 || MoneyPilesCollected >= MoneyShare * MoneyPiles - 0.0001f;

    /// <summary>1 to 3: finishing, then the gates star, then the money star.</summary>
    public int Stars => 1 + (HasGatesStar ? 1 : 0) + (HasMoneyStar ? 1 : 0);

    public void Reset()
    {
        GatesPassed = 0;
        GatesOnBetterSide = 0;
        MoneyPiles = 0;
        MoneyPilesCollected = 0;
    }

    /// <summary>The score of a world, created on first use.</summary>
    public static LevelScore Of(World world)
    {
        LevelScore? score = world.GetService<LevelScore>();
        if (score == null)
        {
            score = new LevelScore();
            world.SetService(score);
        }

        return score;
    }
}
