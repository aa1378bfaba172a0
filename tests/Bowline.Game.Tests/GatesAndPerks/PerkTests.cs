/*
 * Tests how perk banners gather hits and how collected perks change the arrows of a
 * ProjectileThrower. The banner tests take a PerkItem, feed it through IncreaseProgress and step
 * the fixture so the shown fill can follow the true value. The thrower tests skip the banner: they
 * create a PerksController on a thrower, collect a perk at a chosen fill between 0 and 1, then
 * read the thrower's stats or its next volley. Each test owns a GatesFixture, whose world and
 * configs it shares with the objects under test and disposes at the end.
 */
using Bowline.Engine;
using Bowline.Game.Combat;
using Bowline.Game.GameFlow;
using Bowline.Game.GatesAndPerks;

namespace Bowline.Game.Tests.GatesAndPerks;

public class PerkTests
{
    /// <summary>
    /// Copies the fills into a new array, so the result is a snapshot and has to be read again
    /// after stepping.
    /// </summary>
    private static float[] StarFills(PerkItem item) => Array.ConvertAll(item.starFillImages, s => s.FillAmount);

    /// <summary>
    /// The value stops at 30, as the 40-hit row shows, and each star covers a third of it: 15 / 30
    /// = 0.5, times three stars is 1.5, giving 1, 0.5 and 0.
    /// </summary>
    [Theory]
    [InlineData(15f, 15f, 1f, 0.5f, 0f)]
    [InlineData(5f, 5f, 0.5f, 0f, 0f)]
    [InlineData(40f, 30f, 1f, 1f, 1f)]
    public void ArrowsFillTheStarsAndTheDisplayCatchesUp(float hits, float expectedValue, float star1, float star2, float star3)
    {
        using var f = new GatesFixture();
        PerkItem item = f.Banner(nameof(FireArrowPerk));
        item.IncreaseProgress(hits / 2f);
        item.IncreaseProgress(hits / 2f);
        Assert.Equal(expectedValue, item.PerkType!.CurrentValue);
        // No frame has passed yet, so the value has risen while the stars still show nothing.
        Assert.Equal(new[] { 0f, 0f, 0f }, StarFills(item));

        f.Step(5);
        Assert.True(item.CurrentStarFillAmount > 0f && item.CurrentStarFillAmount < item.PerkType.StarFillAmountNormalized);
        // The next check has no tolerance, so the display has to land exactly on its target rather
        // than only come close to it.
        f.Step(120);
        Assert.Equal(item.PerkType.StarFillAmountNormalized, item.CurrentStarFillAmount);
        float[] stars = StarFills(item);
        Assert.Equal(star1, stars[0], 4);
        Assert.Equal(star2, stars[1], 4);
        Assert.Equal(star3, stars[2], 4);
    }

    /// <summary>
    /// With a maximum of 0 there is no fraction to work out, so one hit has to give a fill of
    /// exactly 1 and all three stars, not NaN or infinity.
    /// </summary>
    [Fact]
    public void BannerNeedingNoProgressIsFullOnItsFirstHit()
    {
        using var f = new GatesFixture();
        f.Configs.FirePerkMaxValue = 0f;
        var perk = new FireArrowPerk();
        perk.IncreaseValue(1f);
        Assert.Equal(1f, perk.StarFillAmountNormalized);
        Assert.Equal(3, perk.GetFilledStarCount());
    }

    [Fact]
    public void SingleLevelBannerHidesItsStarsAndFillsItsIcon()
    {
        using var f = new GatesFixture();
        PerkItem item = f.Banner(nameof(TripleShotPerk));
        Assert.Equal(0f, item.StarsAlpha);
        Assert.False(item.starsCanvasGroup!.ActiveSelf);
        Assert.Equal("Triple Shot", item.bannerTitleText!.Text);
        // This banner shows progress on its icon instead: 12 hits give 0.4, which means 30 hits
        // fill it, and the stars must stay at 0.
        item.IncreaseProgress(12f);
        f.Step(120);
        Assert.Equal(0.4f, item.iconImage!.FillAmount, 4);
        Assert.Equal(new[] { 0f, 0f, 0f }, StarFills(item));
    }

    [Fact]
    public void CollectingJumpsTheDisplayToTheTrueFillAndFreezesTheBanner()
    {
        using var f = new GatesFixture();
        var managerObject = new GameObject("PerkItemManager", f.World);
        PerkItemManager manager = managerObject.AddComponent<PerkItemManager>();
        PerkItem item = PerkItemTemplates.Build(f.World, managerObject.Transform, nameof(PierceArrowPerk));
        manager.Initialize(null!);
        Assert.Same(item, Assert.Single(manager.PerkItems));
        Component? reported = null;
        manager.OnPerkItemCollected += c => reported = c;

        // No step follows these hits, so the stars could only reach 1, 0.5 and 0 because
        // collecting skips the gradual catch-up.
        item.IncreaseProgress(15f);
        manager.SetAsCollected(item);
        // The repeated call must change nothing: the run statistics below still count one perk.
        manager.SetAsCollected(item);

        Assert.Same(item, reported);
        Assert.Equal(1, RunStatistics.Of(f.World).PerksCollected);
        Assert.Equal(new[] { 1f, 0.5f, 0f }, StarFills(item));
        Assert.False(item.boxCollider!.Enabled);
        // A collected banner ignores further hits, so the value stays at 15 instead of reaching
        // 30.
        item.IncreaseProgress(15f);
        Assert.Equal(15f, item.PerkType!.CurrentValue);
        f.Step(30);
        Assert.Equal(0f, item.Transform.LocalScale.X, 3);
    }

    /// <summary>
    /// The switch lies above 0.985 and no higher than 0.99, so a fill that falls just short of 1
    /// still counts as full.
    /// </summary>
    [Theory]
    [InlineData(0.985f, false)]
    [InlineData(0.99f, true)]
    [InlineData(1f, true)]
    public void SingleLevelPerksNeedAnAlmostFullBanner(float fill, bool expected)
    {
        using var f = new GatesFixture();
        ProjectileThrower thrower = f.Thrower();
        var perks = new PerksController(thrower, f.World.Logger);
        GatesFixture.Collect<TripleShotPerk>(perks, fill);
        GatesFixture.Collect<MultiShotPerk>(perks, fill);
        Assert.Equal(expected, thrower.IsTripleShot);
        Assert.Equal(expected, thrower.IsMultiShot);
        // The two perks add up: triple shot alone gives three arrows, and multi shot brings the
        // volley to four.
        Assert.Equal(expected ? 4 : 1, f.NextVolley(thrower).Count);
    }

    /// <summary>
    /// Stars are whole thirds rounded down: 0.66 * 3 = 1.98 gives one star. Zero stars still give
    /// penetration 2 and 5 percent range. Three stars would be index 3, past the end of a
    /// three-element table, and the expected 5 and 20 carry on at 1 and 5 per star.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 2, 5f, false)]
    [InlineData(0.66f, 1, 3, 10f, true)]
    [InlineData(1f, 3, 5, 20f, true)]
    public void PierceStarsPickTheTablesAndContinuePastAThreeElementTable(float fill, int stars, int penetration, float rangePercent, bool pierceEffect)
    {
        using var f = new GatesFixture();
        ProjectileThrower thrower = f.Thrower(range: 40f);
        var perks = new PerksController(thrower, f.World.Logger);
        PierceArrowPerk perk = GatesFixture.Collect<PierceArrowPerk>(perks, fill);

        Assert.Equal(stars, perk.FilledStarCount);
        Assert.Equal(penetration, thrower.PenetrationCount);
        Assert.Equal(rangePercent, thrower.Stats!.Range.PerkPercent);
        // The perk's percentage is added to the base, not multiplied with it: 40 + 5 = 45 for the
        // first row.
        Assert.Equal(40f + rangePercent, thrower.Stats.Range.FinalPercent);
        Projectile arrow = Assert.Single(f.NextVolley(thrower));
        Assert.Equal(penetration, arrow.PenetrationCount);
        Assert.Equal(pierceEffect, arrow.pierceParticle!.IsEmitting);
    }

    /// <summary>
    /// 0.3 * 3 = 0.9 is no star, so the arrow is not explosive and its radius stays 0; 0.34 * 3 =
    /// 1.02 is one star and radius 2.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0, 0f)]
    [InlineData(0.34f, 1, 2f)]
    [InlineData(1f, 3, 3f)]
    public void ExplosiveArrowsNeedAStarAndTheirRadiusGrowsPerStar(float fill, int stars, float radius)
    {
        using var f = new GatesFixture();
        ProjectileThrower thrower = f.Thrower();
        var perks = new PerksController(thrower, f.World.Logger);
        ExplosiveArrowPerk perk = GatesFixture.Collect<ExplosiveArrowPerk>(perks, fill);
        Assert.Equal(stars, perk.FilledStarCount);
        Projectile arrow = Assert.Single(f.NextVolley(thrower));
        Assert.Equal(stars > 0, arrow.IsExplosive);
        Assert.Equal(radius, arrow.AffectRadius, 4);
    }

    [Fact]
    public void UnfilledFirePerkStillSetsFireOnEveryArrow()
    {
        using var f = new GatesFixture();
        ProjectileThrower thrower = f.Thrower(power: 40f);
        var perks = new PerksController(thrower, f.World.Logger);
        // Unlike the explosive perk, this one needs no star: a fill of 0 already gives 10 percent
        // power and burning arrows.
        GatesFixture.Collect<FireArrowPerk>(perks, 0f);
        Assert.Equal(10f, thrower.Stats!.Power.PerkPercent);
        Assert.True(Assert.Single(f.NextVolley(thrower)).fireParticle!.IsEmitting);
    }

    [Fact]
    public void ReplacingPerkOfTheSameClassTakesOverAndKeepsTheLastingChanges()
    {
        using var f = new GatesFixture();
        ProjectileThrower thrower = f.Thrower();
        var perks = new PerksController(thrower, f.World.Logger);
        int updates = 0;
        perks.OnPerksUpdated += () => updates++;

        SpeedArrowPerk first = GatesFixture.Collect<SpeedArrowPerk>(perks, 1f);
        Assert.Equal(70f, thrower.ProjectileTravelSpeed);
        Assert.Equal(40f, thrower.Stats!.Rate.PerkPercent);
        // The weaker perk's numbers replace the stronger one's instead of adding to them: speed
        // falls from 70 to 50 and the rate bonus from 40 to 20.
        SpeedArrowPerk second = GatesFixture.Collect<SpeedArrowPerk>(perks, 0.34f);
        Assert.Equal(50f, thrower.ProjectileTravelSpeed);
        Assert.Equal(20f, thrower.Stats.Rate.PerkPercent);
        Assert.Same(second, Assert.Single(perks.ActivePerksTable).Value);
        // The replaced perk must let go of the thrower, or it could go on changing arrows beside
        // its successor.
        Assert.Null(first.ProjectileThrower);
        Assert.Same(thrower, second.ProjectileThrower);
        Assert.Equal(2, updates);

        // Triple shot, once on, stays on when a weaker banner of its class replaces it.
        GatesFixture.Collect<TripleShotPerk>(perks, 1f);
        GatesFixture.Collect<TripleShotPerk>(perks, 0.5f);
        Assert.True(thrower.IsTripleShot);
        // The table holds one entry per perk class: one for speed and one for triple shot, despite
        // four collections.
        Assert.Equal(2, perks.ActivePerksTable.Count);
    }

    [Fact]
    public void ReplacedPerkNoLongerChangesArrows()
    {
        using var f = new GatesFixture();
        ProjectileThrower thrower = f.Thrower();
        var perks = new PerksController(thrower, f.World.Logger);
        GatesFixture.Collect<PierceArrowPerk>(perks, 1f);
        // The empty perk brings penetration down from 5 to 2 and shows no pierce effect, so an
        // effect seen here could only come from the replaced perk.
        GatesFixture.Collect<PierceArrowPerk>(perks, 0f);
        Projectile arrow = Assert.Single(f.NextVolley(thrower));
        Assert.False(arrow.pierceParticle!.IsEmitting);
        Assert.Equal(2, arrow.PenetrationCount);
    }

    [Fact]
    public void PerksOfTwoClassesBothChangeEachArrow()
    {
        using var f = new GatesFixture();
        ProjectileThrower thrower = f.Thrower();
        var perks = new PerksController(thrower, f.World.Logger);
        GatesFixture.Collect<TripleShotPerk>(perks, 1f);
        GatesFixture.Collect<FireArrowPerk>(perks, 0.5f);
        GatesFixture.Collect<ExplosiveArrowPerk>(perks, 1f);
        List<Projectile> volley = f.NextVolley(thrower);
        Assert.Equal(3, volley.Count);
        Assert.All(volley, a =>
        {
            Assert.True(a.fireParticle!.IsEmitting);
            Assert.True(a.IsExplosive);
        });

        // After unloading, newly fired arrows must no longer be explosive, so emptying the table
        // alone would not be enough.
        perks.Unload();
        Assert.Empty(perks.ActivePerksTable);
        Assert.All(f.NextVolley(thrower), a => Assert.False(a.IsExplosive));
    }
}
