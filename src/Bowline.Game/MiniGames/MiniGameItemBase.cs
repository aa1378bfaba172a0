/*
 * Keeps the fill state of a collectable road prop and leaves its looks to subclasses through three
 * abstract hooks. Damage enters at ApplyAreaDamage, is capped in IncreaseProgress, and reaches the
 * number and OnProgressChanged through ShowProgress. Initialize has to run before any hit, because
 * the maximum is zero until then and a full item ignores damage. MiniGameItemManager makes that
 * call, and later calls SetAsCollected, after which hits no longer add value.
 */
using System.Globalization;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Rendering;
using Bowline.Engine.Tweening;
using Bowline.Game.GameFlow;
using Bowline.Game.Presentation;
using Bowline.Game.Runner;

namespace Bowline.Game.MiniGames;

/// <summary>
/// A resource prop before a mini-game: arrows (and explosions) raise its value up to its
/// maximum, and it is collected when the player passes its road distance.
/// </summary>
public abstract class MiniGameItemBase : Behaviour, IAreaDamageTarget, IRunnerLevelObject
{
    private const float TextFadeDuration = 0.2f;

    public TextMesh3D? progressText;

    private RunnerLevelObjectTransform? _runnerLevelObjectTransform;

    public bool IsInitialized { get; private set; }

    public bool IsCollected { get; private set; }

    public float Value { get; private set; }

    public float MaxValue { get; private set; }

    public bool IsReachedMaxValue => Value >= MaxValue;

    /// <summary>
    /// Rounded for display only: 39.6 of 40 shows as 40 while IsReachedMaxValue is still false.
    /// </summary>
    public int ValueAsInt => Mathf.RoundToInt(Value);

    /// <summary>
    /// The zero check avoids a division by zero before Initialize has set a maximum.
    /// </summary>
    public float Progress => MaxValue > 0f ? Mathf.Clamp01(Value / MaxValue) : 0f;

    public RunnerLevelObjectTransform ObjectTransform
    {
        get
        {
            // Looked up on first use and again if the cached component was destroyed; a missing
            // one is added, so even reading RoadDistance can change the object.
            if (_runnerLevelObjectTransform == null || _runnerLevelObjectTransform.IsDestroyed)
                _runnerLevelObjectTransform = GetComponent<RunnerLevelObjectTransform>() ?? GameObject.AddComponent<RunnerLevelObjectTransform>();
            return _runnerLevelObjectTransform;
        }
    }

    /// <summary>The item's level distance (where the player collects it).</summary>
    public float RoadDistance => ObjectTransform.roadDistance;

    public AreaDamageTargetKind Kind => AreaDamageTargetKind.MiniGameItem;

    /// <summary>Arrows and explosions both fill the item by their damage.</summary>
    public void ApplyAreaDamage(float damage) => IncreaseProgress(damage);

    public void Initialize(float maxValue)
    {
        MaxValue = maxValue;
        if (progressText != null)
            progressText.Text = string.Empty;
        IsInitialized = true;
        OnInitialize();
    }

    public void IncreaseProgress(float valueToIncrease)
    {
        if (IsCollected || Value >= MaxValue)
            return;
        // The last hit is cut to fit: 38 plus 5 with a maximum of 40 gives 40.
        Value = MathF.Min(Value + valueToIncrease, MaxValue);
        ShowProgress();
        AudioManager.PlaySound(SoundID.ProjectileHit, true);
    }

    public void SetProgress(float progress)
    {
        // Replaces the value instead of adding to it, and works on a collected item too; only the
        // upper bound is enforced.
        Value = MathF.Min(progress, MaxValue);
        ShowProgress();
    }

    public void SetAsCollected()
    {
        if (IsCollected)
            return;
        // Set before the fade and the hook, so a repeated call returns early and OnCollected runs
        // once.
        IsCollected = true;
        // The local copy keeps the fade's callbacks on this text even if the field is reassigned
        // meanwhile.
        TextMesh3D? text = progressText;
        if (text != null)
        {
            Tween fade = World.Tweens.To(() => text.Color, c => text.Color = c, text.Color.WithAlpha(0f), TextFadeDuration)
                .SetLink(GameObject)
                .OnComplete(() => text.GameObject.SetActive(false));
            fade.SetTarget(text);
        }

        OnCollected();
    }

    private void ShowProgress()
    {
        if (progressText != null)
            progressText.Text = ValueAsInt.ToString(CultureInfo.InvariantCulture);
        OnProgressChanged(Progress);
    }

    protected abstract void OnInitialize();

    protected abstract void OnProgressChanged(float progress);

    protected abstract void OnCollected();
}
