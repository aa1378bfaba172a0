/*
 * Turns a base, an upgrade and a perk percent into one value between two bounds. The setters,
 * ModifyPercent and ResetModifiers end in UpdateFinalPercent, which clamps and stores the working
 * percent, adds the perk, maps the result and raises OnValueChanged unless told to be silent. The
 * perk is kept out of the stored working percent, so setting it again replaces it instead of
 * piling up.
 */
using Bowline.Engine.Mathematics;

namespace Bowline.Game.Combat;

/// <summary>
/// A stat held as a percent 0..100 and mapped linearly onto [MinValue, MaxValue]. The working
/// percent is base + upgrade (plus gate changes); the perk share is added on top and clamped again.
/// </summary>
public sealed class GameplayElementStat
{
    public const float MinPercent = 0f;
    public const float MaxPercent = 100f;

    public GameplayElementStat(float basePercent, float minValue, float maxValue)
    {
        BasePercent = basePercent;
        UpgradePercent = 0f;
        PerkPercent = 0f;
        MinValue = minValue;
        MaxValue = maxValue;
        // Must come last, since the update reads the perk and both bounds set above.
        UpdateFinalPercent(basePercent, true);
    }

    public float BasePercent { get; private set; }

    public float UpgradePercent { get; private set; }

    public float PerkPercent { get; private set; }

    private float PreFinalPercent { get; set; }

    public float FinalPercent => Mathf.Clamp(PreFinalPercent + PerkPercent, MinPercent, MaxPercent);

    public float FinalPercentNormalized { get; private set; }

    public float MinValue { get; private set; }

    public float MaxValue { get; private set; }

    public float FinalValue { get; private set; }

    public event Action<GameplayElementStat>? OnValueChanged;

    public void SetBasePercent(float basePercent)
    {
        BasePercent = basePercent;
        // Rebuilt from base and upgrade alone, which is what drops an earlier ModifyPercent
        // result.
        UpdateFinalPercent(basePercent + UpgradePercent, false);
    }

    public void SetUpgradePercent(float upgradePercent)
    {
        UpgradePercent = upgradePercent;
        UpdateFinalPercent(BasePercent + upgradePercent, false);
    }

    public void SetPerkPercent(float perkPercent)
    {
        PerkPercent = perkPercent;
        // Passes the working percent back in unchanged, so gate changes survive a perk change.
        UpdateFinalPercent(PreFinalPercent, false);
    }

    /// <summary>Math gates write their result here; base or upgrade changes discard it again.</summary>
    public void ModifyPercent(float newFinalPercent) => UpdateFinalPercent(newFinalPercent, false);

    public void ResetModifiers(bool isSilent) => UpdateFinalPercent(BasePercent + UpgradePercent, isSilent);

    public void ResetEvents() => OnValueChanged = null;

    private void UpdateFinalPercent(float newFinalPercent, bool isSilent)
    {
        // Clamped before the perk is added: base 90 and upgrade 30 are held as 100, not 120, so a
        // perk of -20 gives 80.
        PreFinalPercent = Mathf.Clamp(newFinalPercent, MinPercent, MaxPercent);
        FinalPercentNormalized = Mathf.Clamp(PreFinalPercent + PerkPercent, MinPercent, MaxPercent) / 100f;
        // With bounds 2 and 10, a percent of 75 gives 2 + 8 * 0.75 = 8.
        FinalValue = MinValue + (MaxValue - MinValue) * FinalPercentNormalized;
        if (!isSilent)
            OnValueChanged?.Invoke(this);
    }
}
