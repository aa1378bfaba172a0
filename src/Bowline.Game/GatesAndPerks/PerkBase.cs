using Bowline.Engine.Logging;
using Bowline.Engine.Mathematics;
using Bowline.Game.Combat;
using Bowline.Game.GameFlow;

namespace Bowline.Game.GatesAndPerks;

/// <summary>
/// A change to how the player's bow shoots. Arrows fill it on its banner; once collected it
/// applies its lasting changes to the thrower and then changes each arrow the thrower shoots.
/// </summary>
public abstract class PerkBase
{
    private readonly Action<Projectile> _onShoot;

    protected PerkBase()
    {
        _onShoot = HandleShoot;
    }

    public bool IsInitialized { get; private set; }

    public bool IsCollected { get; private set; }

    public float StarFillAmountNormalized { get; private set; }

    public float CurrentValue { get; private set; }

    public ProjectileThrower? ProjectileThrower { get; private set; }

    public abstract int MaxStarCount { get; }

    public abstract float MaxValue { get; }

    public abstract string BannerTitle { get; }

    public bool IsSingleLevel => MaxStarCount == 1;

    /// <summary>Stars a fill reaches: floor(fill × <see cref="MaxStarCount"/>).</summary>
    public int GetFilledStarCount() => (int)MathF.Floor(StarFillAmountNormalized * MaxStarCount);

    public void Initialize()
    {
        IsInitialized = true;
        OnInitialized();
    }

    public void IncreaseValue(float value)
    {
        float max = MaxValue;
        CurrentValue = MathF.Min(CurrentValue + value, max);

        // A banner configured to need no progress counts as full rather than dividing by zero.
        StarFillAmountNormalized = max > 0f ? Mathf.Clamp01(CurrentValue / max) : 1f;
        OnValueIncreased(value);
    }

    public void SetAsCollected(ProjectileThrower projectileThrower, Logger log)
    {
        if (projectileThrower == null)
        {
            log.Warning("Projectile Thrower reference is null!");
            return;
        }

        ProjectileThrower = projectileThrower;
        projectileThrower.OnShoot += _onShoot;
        IsCollected = true;
        OnCollected(projectileThrower);
    }

    /// <summary>Stops changing arrows. The lasting changes made on collection stay on the thrower.</summary>
    public void Unload()
    {
        if (!IsCollected || ProjectileThrower == null)
            return;
        ProjectileThrower.OnShoot -= _onShoot;
        ProjectileThrower = null;
    }

    public abstract SpriteReference GetIcon();

    public abstract Color GetBannerTitleColor();

    public abstract Color GetPrimaryColor();

    public abstract Color GetSecondaryColor();

    protected abstract void OnInitialized();

    protected abstract void OnValueIncreased(float value);

    protected abstract void OnCollected(ProjectileThrower projectileThrower);

    protected abstract void OnProjectileShoot(Projectile projectile);

    private void HandleShoot(Projectile projectile) => OnProjectileShoot(projectile);
}
