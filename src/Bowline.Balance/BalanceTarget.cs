namespace Bowline.Balance;

/// <summary>One pacing target and whether the report's numbers meet it.</summary>
public sealed record BalanceTarget(string Skill, string Description, bool? Holds, string Measured)
{
    public string Verdict => Holds switch
    {
        true => "holds",
        false => "misses",
        null => "not measured",
    };
}
