/*
 * Tests the currency counter: its running number, the icon's pop and the burst of particles that
 * carry an amount to it. `Hud` assembles a canvas, icon, text and particle container around the
 * widget. Light mode runs the number straight to the new amount, while the animated mode splits
 * the amount over pooled particles and adds it up as they arrive. `SetCurrencyAmount` overrides
 * whatever is under way, and disabling the widget settles it at once.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.UI;
using Bowline.Game.Presentation;

namespace Bowline.Game.Tests.Presentation;

public class CurrencyHudWidgetTests
{
    private static CurrencyHudWidget Hud(World world, int maxParticleCurrencyAmount = 0)
    {
        // The references are assigned inside the `Construct` callback, before it hands back the
        // widget. Tests then find a pool of twenty particles ready without stepping a frame.
        return world.Construct(w =>
        {
            var canvasObject = new GameObject("Canvas", w);
            canvasObject.AddComponent<Canvas>();
            canvasObject.AddComponent<RectTransform>();
            var hudObject = new GameObject("Hud", canvasObject.Transform);
            hudObject.AddComponent<RectTransform>();
            Image icon = new GameObject("Icon", hudObject.Transform).AddComponent<Image>();
            icon.Sprite = new Sprite("coin", Bowline.Engine.Rendering.Texture.Solid("coin", Bowline.Engine.Mathematics.Color.White, 128));
            Text text = new GameObject("Amount", hudObject.Transform).AddComponent<Text>();
            RectTransform container = new GameObject("Particles", hudObject.Transform).AddComponent<RectTransform>();
            container.AnchoredPosition = new Vector2(500f, 300f);
            CurrencyHudWidget hud = hudObject.AddComponent<CurrencyHudWidget>();
            hud.currencyIconImage = icon;
            hud.currencyAmountText = text;
            hud.particleContainer = container;
            hud.maxParticleCurrencyAmount = maxParticleCurrencyAmount;
            return hud;
        });
    }

    [Theory]
    [InlineData(200f, 100f, 200f)]
    [InlineData(200f, -50f, -100f)]
    public void CountRunsAtTheAmountOverTheDurationAndStopsOnTarget(float from, float add, float speed)
    {
        using var f = new PresentationFixture();
        CurrencyHudWidget hud = Hud(f.World);
        hud.SetCurrencyAmount(from);
        int finished = 0;
        hud.OnCurrencyAddAnimationFinished += () => finished++;
        hud.AddCurrencyLightMode(add);
        // The speed is the added amount over half a second, and keeps its sign: 100 gives 200 per
        // second, -50 gives -100.
        Assert.Equal(speed, hud.CurrencyAmountTextIncrease);

        f.Step(0.25f);
        // A quarter second is half of the run, so 200 has reached 250 in the first case and 175 in
        // the second.
        Assert.Equal(from + add / 2f, hud.CurrencyAmount, 3);
        Assert.Equal(0, finished);
        // Brings the total to 0.65 s, past the end of the run. The exact comparison that follows
        // requires the number to land on the target instead of overshooting, and the finished
        // event to be raised once only.
        f.Step(0.1f, 4);
        Assert.Equal(from + add, hud.CurrencyAmount);
        Assert.Equal(((int)(from + add)).ToString(), hud.currencyAmountText!.Value);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void IconPopsToItsScaleAndSettlesBack()
    {
        using var f = new PresentationFixture();
        CurrencyHudWidget hud = Hud(f.World);
        hud.AddCurrencyLightMode(10f);
        f.Step(0.01f);
        Assert.Equal(1.3f, hud.currencyIconImage!.Transform.LocalScale.X, 3);
        // After 0.16 s in all the pop is over, and the scale must be exactly 1, with nothing left
        // over to build up across pops.
        f.Step(0.05f, 3);
        Assert.Equal(1f, hud.currencyIconImage.Transform.LocalScale.X);
        Assert.Equal(0f, hud.IconAnimationFactor);
    }

    [Fact]
    public void BurstOfSevenOverTwentyParticlesCarriesTheRoundedUpShares()
    {
        using var f = new PresentationFixture();
        CurrencyHudWidget hud = Hud(f.World);
        Assert.Equal(20, hud.Particles.Count);
        hud.AddCurrencyWithAnimation(7f, new Vector2(100f, 100f));
        var carried = new int[20];
        for (int i = 0; i < 20; i++)
            carried[i] = hud.Particles[i].CarriedCurrency;
        // Each share is 7 / 20 = 0.35, and a particle carries the growth of the running total
        // rounded up. The totals 0.35, 0.7, 1.05 round to 1, 1, 2, so the first three carry 1, 0,
        // 1. The last total is 7, so nothing is lost or added.
        Assert.Equal(new[] { 1, 0, 1, 0, 0, 1, 0, 0, 1, 0, 0, 1, 0, 0, 1, 0, 0, 1, 0, 0 }, carried);
        Assert.Equal(20, hud.Particles.Count);
        Assert.All(hud.Particles, p => Assert.True(p.IsActive));
    }

    [Theory]
    [InlineData(100, 25f, 0, 5)]
    [InlineData(100, 500f, 0, 20)]
    [InlineData(100, 0.5f, 0, 1)]
    [InlineData(0, 3f, 0, 20)]
    [InlineData(100, 25f, 3, 3)]
    public void ParticleCountFollowsTheFullBurstAmount(int max, float amount, int exact, int expected)
    {
        using var f = new PresentationFixture();
        CurrencyHudWidget hud = Hud(f.World, max);
        // The count is twenty times the amount over the full-burst amount: 25 of 100 gives 5. It
        // is capped at 20 and never below 1, as 500 and 0.5 show. A full-burst amount of 0 gives
        // all 20, and a non-zero exact count overrides the calculation.
        Assert.Equal(expected, hud.ParticleCountFor(amount, exact));
    }

    [Fact]
    public void PoolGrowsWhenABurstNeedsMoreThanAreFree()
    {
        using var f = new PresentationFixture();
        CurrencyHudWidget hud = Hud(f.World);
        hud.AddCurrencyWithAnimation(10f, Vector2.Zero);
        // The first burst has taken all twenty particles and no frame has passed, so these five
        // must be created.
        hud.AddCurrencyWithAnimation(10f, Vector2.Zero, 1f, 5);
        Assert.Equal(25, hud.Particles.Count);
    }

    [Fact]
    public void ParticlesArriveAndAddUpToTheAmount()
    {
        using var f = new PresentationFixture();
        CurrencyHudWidget hud = Hud(f.World);
        hud.SetCurrencyAmount(50f);
        // A strong pull, so that all particles land within the four seconds stepped below.
        hud.particleMoveAcceleration = 5000f;
        int arrivals = 0;
        hud.OnCurrencyParticleMovementFinished += () => arrivals++;
        hud.AddCurrencyWithAnimation(7f, new Vector2(200f, 150f));
        f.Step(1f / 60f, 60 * 4);
        // Particles carrying 0 announce their arrival as well: only seven of the twenty carry
        // anything here.
        Assert.Equal(20, arrivals);
        Assert.Equal(57f, hud.CurrencyAmount);
        Assert.All(hud.Particles, p => Assert.False(p.IsActive));
    }

    [Fact]
    public void SettingTheAmountDropsParticlesAndDisablingKeepsWhatIsInFlight()
    {
        using var f = new PresentationFixture();
        CurrencyHudWidget hud = Hud(f.World);
        hud.AddCurrencyWithAnimation(9f, Vector2.Zero);
        // Setting the amount discards the 9 in flight, and half a second later the counter still
        // reads 40.
        hud.SetCurrencyAmount(40f);
        Assert.All(hud.Particles, p => Assert.False(p.IsActive));
        f.Step(0.5f);
        Assert.Equal(40f, hud.CurrencyAmount);

        hud.AddCurrencyWithAnimation(9f, Vector2.Zero);
        // Disabling instead adds the 9 in flight immediately, with no frame stepped, and refreshes
        // the text as well.
        hud.GameObject.SetActive(false);
        Assert.Equal(49f, hud.CurrencyAmount);
        Assert.Equal("49", hud.currencyAmountText!.Value);
    }

    /// <summary>
    /// The fraction is dropped: 99.9 shows as 99, where rounding to the nearest would show 100.
    /// </summary>
    [Theory]
    [InlineData(99.9f, "99")]
    [InlineData(0f, "0")]
    [InlineData(1234.5f, "1234")]
    public void AmountTextIsRoundedDown(float amount, string expected) => Assert.Equal(expected, CurrencyHudWidget.FormatAmount(amount));
}
