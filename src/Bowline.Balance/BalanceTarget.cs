namespace Bowline.Balance;

/// <summary>
/// One pacing target, judged on every seed: it holds when it holds in at least
/// <see cref="BalanceTargets.HoldingShare"/> of them. <paramref name="Measured"/> says how the
/// seeds went and names the first that missed.
/// </summary>
public sealed record BalanceTarget(string Skill, string Description, bool? Holds, string Measured, int SeedsHeld = 0, int SeedsJudged = 0)
{
    public string Verdict => Holds switch
    {
        true => "holds",
        false => "misses",
        null => "not measured",
    };

    /// <summary>"97 of 100 seeds", or empty when the target could not be judged.</summary>
    public string Seeds => SeedsJudged > 0 ? $"{SeedsHeld} of {SeedsJudged}" : "";
}
