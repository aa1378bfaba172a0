using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Tweening;
using Bowline.Engine.UI;
using Bowline.Game.GameFlow;

namespace Bowline.Game.Presentation;

/// <summary>
/// A small strip on the play screen with the bow's damage, fire rate and range. A number is
/// rewritten only when its shown value changes, and then it pops once, so a gate's effect is
/// seen here too.
/// </summary>
public sealed class BowStatsWidget : Behaviour
{
    private const float PopScale = 1.3f;
    private const float PopDuration = 0.3f;

    public GameplayController? gameplayController;
    public Text? damageText;
    public Text? rateText;
    public Text? rangeText;

    private int _shownDamage = int.MinValue;
    private int _shownRateTenths = int.MinValue;
    private int _shownRange = int.MinValue;

    public string DamageText => damageText?.Value ?? string.Empty;

    public string RateText => rateText?.Value ?? string.Empty;

    public string RangeText => rangeText?.Value ?? string.Empty;

    protected override void Update()
    {
        if (gameplayController?.MainPlayerController is not IBowStatsSource bow)
            return;
        float damage = bow.BowDamage, rate = bow.BowShotsPerSecond, range = bow.BowRange;
        int damageKey = BowStatText.DamageKey(damage), rateKey = BowStatText.RateKey(rate), rangeKey = BowStatText.RangeKey(range);
        if (damageKey != _shownDamage)
            Show(damageText, BowStatText.Damage(damage), ref _shownDamage, damageKey);
        if (rateKey != _shownRateTenths)
            Show(rateText, BowStatText.Rate(rate), ref _shownRateTenths, rateKey);
        if (rangeKey != _shownRange)
            Show(rangeText, BowStatText.Range(range), ref _shownRange, rangeKey);
    }

    private static void Show(Text? text, string value, ref int shown, int newValue)
    {
        bool first = shown == int.MinValue;
        shown = newValue;
        if (text == null)
            return;
        text.SetText(value);
        if (first)
            return;
        // Pop from the row's own scale, so a pop cut short by the next one never leaves it big.
        Transform row = text.Transform.Parent ?? text.Transform;
        row.GameObject.World.Tweens.Kill(row);
        row.LocalScale = Vector3.One * PopScale;
        row.TweenScale(1f, PopDuration).SetEase(Ease.OutQuad).SetTarget(row);
    }
}
