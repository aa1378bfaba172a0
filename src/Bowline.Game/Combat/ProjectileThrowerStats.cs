/*
 * Builds the power, rate and range stats and keeps two figures derived from them up to date. A
 * change in one of the stats runs OnStatValueChanged, which recalculates first and then raises
 * OnStatChanged.
 */
namespace Bowline.Game.Combat;

/// <summary>A bow's three stats: damage per arrow, seconds between volleys and flight distance.</summary>
public sealed class ProjectileThrowerStats
{
    private readonly Action<GameplayElementStat> _onStatValueChanged;

    public ProjectileThrowerStats(
        float powerBaseFactor, float powerMinValue, float powerMaxValue,
        float rateBaseFactor, float rateMinValue, float rateMaxValue,
        float rangeBaseFactor, float rangeMinValue, float rangeMaxValue)
    {
        _onStatValueChanged = OnStatValueChanged;
        Power = new GameplayElementStat(powerBaseFactor, powerMinValue, powerMaxValue);
        Rate = new GameplayElementStat(rateBaseFactor, rateMinValue, rateMaxValue);
        Range = new GameplayElementStat(rangeBaseFactor, rangeMinValue, rangeMaxValue);
        Power.OnValueChanged += _onStatValueChanged;
        Rate.OnValueChanged += _onStatValueChanged;
        Range.OnValueChanged += _onStatValueChanged;
        // The stats' events report only later changes, so the first figures are computed here.
        Recalculate();
    }

    public GameplayElementStat Power { get; }

    /// <summary>The fire interval in seconds.</summary>
    public GameplayElementStat Rate { get; }

    public GameplayElementStat Range { get; }

    public float ShotPerSecond { get; private set; }

    public float DamagePerSecond { get; private set; }

    public event Action<GameplayElementStat>? OnStatChanged;

    /// <summary>
    /// Drops this object's listeners, then resets the events of the three stats; the thrower calls
    /// it when destroyed.
    /// </summary>
    public void ResetEvents()
    {
        OnStatChanged = null;
        Power.ResetEvents();
        Rate.ResetEvents();
        Range.ResetEvents();
    }

    /// <summary>The stat a math gate type works on.</summary>
    public GameplayElementStat? GetStat(ProjectileThrowerStatType statType) => statType switch
    {
        ProjectileThrowerStatType.Power => Power,
        ProjectileThrowerStatType.Rate => Rate,
        ProjectileThrowerStatType.Range => Range,
        _ => null,
    };

    private void OnStatValueChanged(GameplayElementStat stat)
    {
        // Recalculating before the event lets listeners read current figures.
        Recalculate();
        OnStatChanged?.Invoke(stat);
    }

    private void Recalculate()
    {
        // Rate is an interval, so a smaller value means faster fire: 0.5 seconds gives 2 shots per
        // second, and with power 10 that is 20 damage per second. Extra arrows from shot perks are
        // not counted.
        ShotPerSecond = 1f / Rate.FinalValue;
        DamagePerSecond = ShotPerSecond * Power.FinalValue;
    }
}
