/*
 * Holds one enemy's health and turns damage into text, animator parameters and a single death.
 * Initialize sets the health, hides the reward and may start the patrol; after it, TakeDamage
 * lowers the health until Die stops the patrol, starts the tint and releases the reward.
 * EnemyAnimatorPose reads the parameters set here and poses the body. Separately, LateUpdate keeps
 * a patrolling enemy's label unrotated and recolours the body when the palette version changes.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Physics;
using Bowline.Engine.Rendering;
using Bowline.Engine.Tweening;
using Bowline.Game.Ending;
using Bowline.Game.GameFlow;
using Bowline.Game.Presentation;
using Bowline.Game.Runner;

namespace Bowline.Game.Combat;

/// <summary>
/// A target on the road: shows its health (rounded up) above it, may walk from side to side,
/// takes arrow and blast damage, and on death greys out and drops its money pile.
/// </summary>
public class Enemy : Behaviour, IAreaDamageTarget, IRunnerLevelObject
{
    public const string RewardSourceId = "enemy_reward";
    /// <summary>
    /// Health at or below this counts as dead. Since the label rounds up, a remainder of 0.005
    /// would otherwise leave an enemy standing with 1 on display.
    /// </summary>
    public const float DeathThreshold = 0.01f;
    public const float DeathTintDuration = 0.3f;
    public const string ColorPropertyName = "_Color";
    public const string SecondColorPropertyName = "_Color2";
    public const string DieParameter = "Die";
    public const string MovingParameter = "Moving";
    public const string HitParameter = "Hit";

    /// <summary>The money pile dropped on death.</summary>
    public PreEndingRoadCollectable? collectableReward;
    public Collider? hitCollider;

    /// <summary>The body parts tinted on death.</summary>
    public MeshRenderer[] bodyRenderers = Array.Empty<MeshRenderer>();

    /// <summary>Each body part's shade of the enemy colour (1 the colour itself), for recolouring under a colour-blind palette.</summary>
    public float[] bodyShades = Array.Empty<float>();
    public Color deathColor = Color.Grey;
    public TextMesh3D? healthText;
    public Animator? animator;
    public bool isPatrolling;

    private RunnerLevelObjectTransform? _levelObjectTransform;
    private MaterialPropertyBlock? _propertyBlock;
    private Color _tintColor;
    /// <summary>
    /// Negative until FollowPalette has run once, which is how it recognises its first pass.
    /// </summary>
    private int _paletteVersion = -1;

    public bool IsInitialized { get; private set; }

    public bool IsAlive { get; private set; } = true;

    public float MaxHealth { get; private set; }

    public float CurrentHealth { get; private set; }

    /// <summary>The patrol speed, drawn once when patrolling starts (0 when standing).</summary>
    public float PatrolSpeed { get; private set; }

    public string CurrentHealthAsIntText => NumberTexts.Ceiling(CurrentHealth);

    /// <summary>
    /// Looked up on first use and then kept; while the component is missing, each read searches
    /// again.
    /// </summary>
    public RunnerLevelObjectTransform? RunnerLevelObjectTransform =>
        _levelObjectTransform ??= GetComponent<RunnerLevelObjectTransform>();

    /// <summary>
    /// Adds the component when there is none, so callers through the interface get a placement
    /// where the public property would give null.
    /// </summary>
    RunnerLevelObjectTransform IRunnerLevelObject.ObjectTransform =>
        RunnerLevelObjectTransform ?? GameObject.AddComponent<RunnerLevelObjectTransform>();

    AreaDamageTargetKind IAreaDamageTarget.Kind => AreaDamageTargetKind.Enemy;

    void IAreaDamageTarget.ApplyAreaDamage(float damage) => TakeDamage(damage);

    /// <summary>
    /// Must run before damage arrives: until then the health is 0, so the first TakeDamage would go
    /// straight to Die, with no property block for the tint.
    /// </summary>
    public void Initialize(float health, float moneyReward)
    {
        _propertyBlock = new MaterialPropertyBlock();
        MaxHealth = health;
        CurrentHealth = health;
        ShowHealth(CurrentHealthAsIntText);

        if (collectableReward != null)
        {
            collectableReward.Initialize(moneyReward, RewardSourceId);
            collectableReward.SetActiveState(false);
            collectableReward.GameObject.SetActive(false);
            // Zero scale is the starting point for the growth tween in DropReward.
            collectableReward.Transform.LocalScale = Vector3.Zero;
        }

        if (isPatrolling)
            StartPatrolling();
        IsInitialized = true;
    }

    public void TakeDamage(float damage)
    {
        // Hits after death stop here, so the reward drops once and the kill is counted once.
        if (!IsAlive)
            return;
        // Clamped at 0, so overkill leaves no negative health: 3 health less 10 damage gives 0.
        CurrentHealth = MathF.Max(CurrentHealth - damage, 0f);
        ShowHealth(CurrentHealthAsIntText);
        if (CurrentHealth <= DeathThreshold)
            Die();
        else
            animator?.SetTrigger(HitParameter);
    }

    private void ShowHealth(string text)
    {
        if (healthText != null)
            healthText.Text = text;
    }

    /// <summary>
    /// Walks start, nearer end, start, farther end, start, and repeats. Without a placement or a
    /// road manager the enemy stands still and PatrolSpeed stays 0.
    /// </summary>
    private void StartPatrolling()
    {
        RunnerLevelObjectTransform? placement = RunnerLevelObjectTransform;
        RoadManager? roads = placement?.ParentRunnerLevel?.roadManager;
        if (placement == null || roads == null)
            return;
        float d = placement.roadDistance;
        float o = placement.roadOffset;
        float roadWidth = roads.GetRoadPoint(d, o).RoadWidth;
        // The object's width as a share of the road's pulls both ends inwards. Width 1 on a road
        // of 5 gives h = 0.2, so the ends lie at offsets 0.8 and -0.8; from offset 0.3 the first
        // is nearer (0.5 against 1.1). A road of almost no width gives h = 0 instead of a division
        // by zero.
        float h = roadWidth > 1e-6f ? placement.objectWidth / roadWidth : 0f;
        Vector3 a = roads.GetRoadPoint(d, 1f - h).Position;
        Vector3 b = roads.GetRoadPoint(d, h - 1f).Position;

        // A tie goes to the end at offset h - 1.
        bool aFirst = MathF.Abs(1f - h - o) < MathF.Abs(h - 1f - o);
        Vector3 nearer = aFirst ? a : b;
        Vector3 farther = aFirst ? b : a;
        PatrolSpeed = 1.5f + World.Random.Gameplay.Range(-0.2f, 0.2f);

        Transform t = Transform;
        Vector3 start = t.Position;
        // Time is distance over speed, so the pace is equal on both sides: at speed 1.5, an end 3
        // units away takes 2 seconds out and 2 back.
        float nearLeg = Vector3.Distance(start, nearer) / PatrolSpeed;
        float farLeg = Vector3.Distance(start, farther) / PatrolSpeed;
        Sequence patrol = World.Tweens.Sequence();
        patrol.Append(t.TweenPosition(nearer, nearLeg).SetEase(Ease.Linear));
        patrol.Append(t.TweenPosition(start, nearLeg).SetEase(Ease.Linear));
        patrol.Append(t.TweenPosition(farther, farLeg).SetEase(Ease.Linear));
        patrol.Append(t.TweenPosition(start, farLeg).SetEase(Ease.Linear));
        patrol.SetEase(Ease.Linear);
        // The last leg ends at the start position, so restarting causes no jump.
        patrol.SetLoops(-1, LoopType.Restart);
        patrol.SetLink(GameObject);
        // Die kills tweens by this transform, so the patrol has to carry it as its target.
        patrol.SetTarget(t);
        animator?.SetBool(MovingParameter, true);
    }

    private void Die()
    {
        // Cleared first, so TakeDamage already refuses further hits while the rest of the death
        // runs.
        IsAlive = false;
        if (hitCollider != null)
            hitCollider.Enabled = false;
        // Without this the endless patrol would go on moving the dying body.
        World.Tweens.Kill(Transform);
        animator?.SetBool(MovingParameter, false);
        // EnemyAnimatorPose checks this trigger before the hit trigger and resets a pending hit,
        // so a flinch can't replace the fall.
        animator?.SetTrigger(DieParameter);
        ShowHealth("");
        StartDeathTint();
        DropReward();
        RunStatistics.Of(World).EnemiesKilled++;
    }

    /// <summary>
    /// Fades from the first renderer's material colour, or white if it has no material. All parts
    /// receive that one colour, so differences in shade vanish as the tint begins.
    /// </summary>
    private void StartDeathTint()
    {
        if (bodyRenderers.Length == 0 || _propertyBlock == null)
            return;
        Material? material = bodyRenderers[0].Material;
        _tintColor = material?.Color ?? Color.White;
        World.Tweens.To(() => _tintColor, ApplyTint, deathColor, DeathTintDuration).SetLink(GameObject);
    }

    private void ApplyTint(Color color)
    {
        _tintColor = color;
        MaterialPropertyBlock? block = _propertyBlock;
        if (block == null)
            return;
        block.SetColor(ColorPropertyName, color);
        block.SetColor(SecondColorPropertyName, color);
        for (int i = 0; i < bodyRenderers.Length; i++)
        {
            // Parts can be destroyed while the tween is still running, so each is checked at every
            // step.
            if (bodyRenderers[i] != null && !bodyRenderers[i].IsDestroyed)
                bodyRenderers[i].SetPropertyBlock(block);
        }
    }

    private void DropReward()
    {
        PreEndingRoadCollectable? reward = collectableReward;
        if (reward == null || reward.IsDestroyed)
            return;
        GameObject pile = reward.GameObject;
        pile.SetActive(true);
        reward.SetActiveState(true);
        pile.Transform.TweenScale(1f, 0.5f).SetEase(Ease.OutBack).SetLink(pile);
        // Moved up to the enemy's own parent, the pile no longer depends on the enemy's object
        // staying active or in place.
        pile.Transform.SetParent(Transform.Parent, true);
        pile.Transform.Rotation = Quaternion.Identity;
    }

    protected override void LateUpdate()
    {
        if (isPatrolling && healthText != null)
            healthText.Transform.Rotation = Quaternion.Identity;
        FollowPalette();
    }

    /// <summary>The body takes the palette's enemy colour when the palette changes (the normal one is what the model was built in).</summary>
    private void FollowPalette()
    {
        AccessibilitySettings access = AccessibilitySettings.Of(World);
        int version = access.Version;
        if (version == _paletteVersion)
            return;
        bool untouched = _paletteVersion < 0;
        _paletteVersion = version;
        // On the first pass the normal palette needs no work, as the body already has those
        // colours. A later return to normal does recolour, because the version is no longer
        // negative.
        if (untouched && access.ColorVision == ColorVisionMode.Normal)
            return;
        Color colour = access.Palette.Enemy;
        SharedMaterials materials = SharedMaterials.Of(World);
        // Stops at the shorter array, so a renderer without a shade keeps its material.
        for (int i = 0; i < bodyRenderers.Length && i < bodyShades.Length; i++)
        {
            if (bodyRenderers[i] != null && !bodyRenderers[i].IsDestroyed)
                bodyRenderers[i].Material = materials.Get(CombatTemplates.ColorShade(colour, bodyShades[i]));
        }
    }
}
