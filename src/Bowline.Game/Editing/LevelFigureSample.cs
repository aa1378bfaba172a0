namespace Bowline.Game.Editing;

/// <summary>One autopilot run of the level being edited: how long, what it earned against the cheapest upgrade, banners, gates, squad, deaths.</summary>
public sealed record LevelFigureSample(
    string Skill,
    int Seed,
    bool Completed,
    double PlaySeconds,
    long MoneyEarned,
    int CheapestUpgrade,
    int FullBanners,
    int GatesPassed,
    int SquadSizeMax,
    int Failures);
