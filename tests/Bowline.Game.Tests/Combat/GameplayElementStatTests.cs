/*
 * Tests a stat that holds a percentage and maps it onto a value range. The constructor takes the
 * base percent and the values at 0 and at 100 percent; upgrade, gate and perk shares then change
 * the percent, and the final value follows from it.
 */
using Bowline.Game.Combat;

namespace Bowline.Game.Tests.Combat;

public class GameplayElementStatTests
{
    [Fact]
    public void PerkShareIsAddedAfterTheWorkingPercentAndClampedAgain()
    {
        var stat = new GameplayElementStat(90f, 0f, 10f);
        // 90 + 20 is cut to 100, which maps to the top value 10.
        stat.SetPerkPercent(20f);
        Assert.Equal(100f, stat.FinalPercent);
        Assert.Equal(1f, stat.FinalPercentNormalized);
        Assert.Equal(10f, stat.FinalValue);

        // Dropping the perk gives 90 again, so the clamp did not overwrite the percent beneath it.
        stat.SetPerkPercent(0f);
        Assert.Equal(90f, stat.FinalPercent);
        Assert.Equal(9f, stat.FinalValue, 4);
    }

    [Theory]
    [InlineData(-5f, 0f)]
    [InlineData(250f, 100f)]
    [InlineData(42f, 42f)]
    public void ModifyPercentIsClamped(float percent, float expected)
    {
        var stat = new GameplayElementStat(10f, 0f, 1f);
        stat.ModifyPercent(percent);
        Assert.Equal(expected, stat.FinalPercent);
    }

    [Fact]
    public void BaseOrUpgradeChangesDiscardGateChangesButKeepThePerk()
    {
        var stat = new GameplayElementStat(10f, 0f, 100f);
        stat.SetPerkPercent(5f);
        // ModifyPercent sets the working percent rather than adding to it: 60 plus the perk's 5 is
        // 65.
        stat.ModifyPercent(60f);
        Assert.Equal(65f, stat.FinalPercent);

        // Starts over from base plus upgrade, 10 + 20, and adds the perk's 5; the 60 is gone.
        stat.SetUpgradePercent(20f);
        Assert.Equal(35f, stat.FinalPercent);

        stat.ModifyPercent(50f);
        stat.ResetModifiers(true);
        Assert.Equal(35f, stat.FinalPercent);
    }

    [Fact]
    public void ReversedRangeMapsLinearlyAndEveryNonSilentUpdateRaises()
    {
        // The range may run downwards: half way from 1 to 0.2 is 0.6.
        var stat = new GameplayElementStat(0f, 1f, 0.2f);
        int raised = 0;
        stat.OnValueChanged += _ => raised++;

        stat.ModifyPercent(50f);
        Assert.Equal(0.6f, stat.FinalValue, 5);
        // The same percent again still raises the event, while the silent reset after it does not,
        // hence two in all.
        stat.ModifyPercent(50f);
        stat.ResetModifiers(true);
        Assert.Equal(2, raised);

        // Drops the subscribers, so the next change is no longer counted.
        stat.ResetEvents();
        stat.ModifyPercent(10f);
        Assert.Equal(2, raised);
    }
}
