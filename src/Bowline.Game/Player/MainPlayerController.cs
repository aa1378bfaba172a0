using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Physics;
using Bowline.Engine.Rendering;
using Bowline.Engine.Tweening;
using Bowline.Game.Combat;
using Bowline.Game.Economy;
using Bowline.Game.Ending;
using Bowline.Game.GameFlow;
using Bowline.Game.GatesAndPerks;
using Bowline.Game.MiniGames;
using Bowline.Game.Presentation;
using Bowline.Game.Runner;
using Bowline.Game.Utilities;

namespace Bowline.Game.Player;

/// <summary>
/// The main player: ties the road follower, the touch input, the player's bow, the squad and
/// the run's perks together, reacts to what it runs into by layer, follows the bought upgrades
/// and switches between runner and mini-game mode.
/// </summary>
public class MainPlayerController : PlayerControllerBase, IGameplayPlayer, IRopeMiniGamePlayer, IBowStatsSource
{
    public RunnerFollowerInput? runnerFollowerInput;
    public PlayerBowSquadManager? playerBowSquadManager;
    public PlayerBow? playerBow;
    public Transform? ropeHoldTransform;
    public Transform? secondRopeHoldTransform;

    /// <summary>How far above the bow a gate's floating feedback starts, in world units.</summary>
    public const float GateFeedbackHeight = 1.6f;

    /// <summary>How far the bow recoils off a standing block, in world units, and how long each way takes.</summary>
    public const float BumpDistance = 0.7f;
    public const float BumpHeight = 0.25f;
    public const float BumpDuration = 0.18f;
    public GameObject? ropeHoldingHandModelTransform;

    /// <summary>Text above the player that mini-games write into.</summary>
    public InfoTextDisplayer? infoTextDisplayer;

    /// <summary>
    /// One delegate per handler, made once in the constructor, so OnDestroy takes off the upgrade
    /// events the same instances that OnInitialize put on.
    /// </summary>
    private readonly Action<UpgradeItemBase, int> _onAttackUpgraded;
    private readonly Action<UpgradeItemBase, int> _onFireRateUpgraded;
    private readonly Action<UpgradeItemBase, int> _onFireRangeUpgraded;
    private readonly Action<UpgradeItemBase, int> _onEvolveUpgraded;
    private readonly Action _onSquadCountChanged;
    private readonly Action _onAllRoadFinished;
    /// <summary>
    /// Stays null when there is no follower at initialization; speed bands then change nothing.
    /// </summary>
    private ModifierValue.ModifierBase? _speedBandModifier;
    /// <summary>
    /// The upgrade items are kept so that OnDestroy unsubscribes from the very objects subscribed
    /// to, even if UpgradesSource has been set to something else since.
    /// </summary>
    private AttackUpgradeItem? _attackUpgradeItem;
    private FireRateUpgradeItem? _fireRateUpgradeItem;
    private FireRangeUpgradeItem? _fireRangeUpgradeItem;
    private EvolveUpgradeItem? _evolveUpgradeItem;
    /// <summary>
    /// Remembered from the last ChangeStageMode call, because ActiveStateChanged is not told the
    /// stage.
    /// </summary>
    private bool _inMiniGame;

    public MainPlayerController()
    {
        _onAttackUpgraded = OnAttackUpgraded;
        _onFireRateUpgraded = OnFireRateUpgraded;
        _onFireRangeUpgraded = OnFireRangeUpgraded;
        _onEvolveUpgraded = OnEvolveUpgraded;
        _onSquadCountChanged = OnSquadCountChanged;
        _onAllRoadFinished = OnAllRoadFinished;
    }

    /// <summary>
    /// Null until OnInitialize has found a projectile thrower, and null again after OnDestroy;
    /// users must allow for both.
    /// </summary>
    public PerksController? PerksController { get; private set; }

    /// <summary>The speed bands' one multiplier on the follower's speed (1 off a band).</summary>
    public ModifierValue.ModifierBase? SpeedBandModifier => _speedBandModifier;

    /// <summary>Where the upgrade items come from; the gameplay controller's when not set.</summary>
    public UpgradesController? UpgradesSource { get; set; }

    /// <summary>
    /// Raised once the player has been switched off at the end of the road. OnDestroy drops its
    /// subscribers.
    /// </summary>
    public event Action? OnLevelFinished;

    Transform IGameplayPlayer.Transform => Transform;

    Transform? IRopeMiniGamePlayer.RopeHoldTransform => ropeHoldTransform;

    Transform? IRopeMiniGamePlayer.SecondRopeHoldTransform => secondRopeHoldTransform;

    InfoTextDisplayer? IRopeMiniGamePlayer.InfoTextDisplayer => infoTextDisplayer;

    /// <summary>
    /// Without a squad manager the limit is 0, so a caller sees no room for bows.
    /// </summary>
    int IRopeMiniGamePlayer.SquadMaxAllowedBowCount => playerBowSquadManager?.SquadMaxAllowedBowCount ?? 0;

    /// <summary>
    /// The manager ignores a bow that is null, already in the squad or beyond the limit, and gives
    /// the caller no sign of it.
    /// </summary>
    void IRopeMiniGamePlayer.AddToSquad(PlayerBow playerBow) => playerBowSquadManager?.AddToSquad(playerBow);

    protected override void OnInitialize()
    {
        GameConfigs c = GameConfigs.Instance;
        RunnerFollowerBase? follower = runnerFollower;
        if (follower != null)
        {
            follower.baseMovementSpeed = c.MainPlayerRunnerForwardSpeed;
            follower.baseAngularSpeed = c.MainPlayerAngularSpeed;
            follower.FinalSpeed.SetBaseValue(c.MainPlayerRunnerForwardSpeed);
            _speedBandModifier = follower.FinalSpeed.AddModifier(ModifierValue.Operation.Multiply);
        }

        if (runnerFollowerInput != null)
            runnerFollowerInput.inputRadiusInch = c.MainPlayerInputRadiusInInch;

        UpgradesController? upgrades = UpgradesSource ?? GetComponentInParent<GameplayController>()?.upgradesController as UpgradesController;
        _attackUpgradeItem = upgrades?.GetUpgradeItem<AttackUpgradeItem>();
        _fireRateUpgradeItem = upgrades?.GetUpgradeItem<FireRateUpgradeItem>();
        _fireRangeUpgradeItem = upgrades?.GetUpgradeItem<FireRangeUpgradeItem>();
        _evolveUpgradeItem = upgrades?.GetUpgradeItem<EvolveUpgradeItem>();
        if (_attackUpgradeItem != null)
            _attackUpgradeItem.OnUpgraded += _onAttackUpgraded;
        if (_fireRateUpgradeItem != null)
            _fireRateUpgradeItem.OnUpgraded += _onFireRateUpgraded;
        if (_fireRangeUpgradeItem != null)
            _fireRangeUpgradeItem.OnUpgraded += _onFireRangeUpgraded;
        if (_evolveUpgradeItem != null)
            _evolveUpgradeItem.OnUpgraded += _onEvolveUpgraded;

        if (playerBow != null)
        {
            playerBow.Initialize(_evolveUpgradeItem?.EffectAsInt ?? 0, true);
            ProjectileThrowerStats? stats = playerBow.projectileThrower?.Stats;
            if (stats != null)
            {
                stats.Power.SetUpgradePercent(_attackUpgradeItem?.Effect ?? 0f);
                stats.Rate.SetUpgradePercent(_fireRateUpgradeItem?.Effect ?? 0f);
                stats.Range.SetUpgradePercent(_fireRangeUpgradeItem?.Effect ?? 0f);
            }
        }

        if (playerBowSquadManager != null)
        {
            playerBowSquadManager.Initialize();
            playerBowSquadManager.SetActiveState(true);
            playerBowSquadManager.OnSquadCountChanged += _onSquadCountChanged;
        }

        ProjectileThrower? thrower = playerBow?.projectileThrower;
        if (thrower != null)
            PerksController = new PerksController(thrower, World.Logger);

        if (follower != null)
            follower.OnAllRoadFinished += _onAllRoadFinished;
        UpdateControllerWidth();
    }

    protected override void ActiveStateChanged(bool isActive)
    {
        runnerFollower?.SetActiveState(isActive);
        runnerFollowerInput?.SetActiveState(isActive);

        // The bow stays down in a mini-game whatever brings the player back to running.
        playerBow?.SetActiveState(isActive && !_inMiniGame);
        // The squad follows the active state alone; the mini-game flag holds back only the main
        // bow.
        playerBowSquadManager?.SetActiveState(isActive);
    }

    protected override void OnUpdate()
    {
    }

    public void ChangeStageMode(GameplayStage previousStage, GameplayStage currentStage)
    {
        GameConfigs c = GameConfigs.Instance;
        bool inMiniGame = currentStage == GameplayStage.MiniGame;
        _inMiniGame = inMiniGame;
        runnerFollower?.FinalSpeed.SetBaseValue(inMiniGame ? c.MainPlayerMiniGameForwardSpeed : c.MainPlayerRunnerForwardSpeed);
        playerBow?.SetActiveState(!inMiniGame && IsActive);
        // The bow stays drawn while it pulls the rope (it only stops shooting): a lone fist would
        // shrink to a speck down the mini-game's road and the player would lose sight of "the bow".
        PlayerBowVisual? visual = playerBow?.PlayerBowVisual;
        if (visual != null && !visual.GameObject.ActiveSelf)
            visual.GameObject.SetActive(true);
        if (!inMiniGame && ropeHoldingHandModelTransform != null && ropeHoldingHandModelTransform.ActiveSelf)
            ropeHoldingHandModelTransform.SetActive(false);
    }

    /// <summary>Called every frame while the rope mini-game is played.</summary>
    public void ActivateRopePullingAnimator()
    {
        if (ropeHoldingHandModelTransform == null)
            return;
        // Repeated calls set the same state again, so the hand appears on the first and stays
        // until ChangeStageMode leaves the mini-game.
        ropeHoldingHandModelTransform.SetActive(true);
        Animator? animator = ropeHoldingHandModelTransform.GetComponent<Animator>();
        if (animator != null)
            animator.Speed = GameConfigs.Instance.MainPlayerMiniGameRopePullingAnimationClipSpeed;
    }

    public void AddCollectedPerk(Component perkItem)
    {
        PerksController?.AddCollectedPerk(perkItem);
    }

    protected override void OnPlayerTriggerEnter(Collider other)
    {
        GameObject go = other.GameObject;
        // The layer selects the reaction, and each branch before the last returns, so one contact
        // causes at most one kind. The components are looked up through the parents because the
        // collider may sit on a child object.
        int layer = go.Layer;
        if (layer == TagsAndLayers.MathGateLayerIndex)
        {
            if (go.TryGetComponentInParent(out MathGate? mathGate))
                MathGateHit(mathGate);
            return;
        }

        if (layer == TagsAndLayers.ObstacleLayerIndex)
        {
            if (!go.TryGetComponentInParent(out ObstacleBase? obstacle))
                return;
            // A band is an obstacle by type and layer but only alters speed, so it must be handled
            // before ObstacleHit. Any direction other than Forward slows the player.
            if (obstacle is ObstacleSpeedBand band)
            {
                GameConfigs c = GameConfigs.Instance;
                _speedBandModifier?.ChangeOperationValue(band.slideDirection == ObstacleSpeedBand.Direction.Forward
                    ? c.SpeedBandSpeedUpMultiplier
                    : c.SpeedBandSlowDownMultiplier);
                return;
            }

            ObstacleHit(obstacle);
            AudioManager.PlaySound(SoundID.HitObstacle, true);
            return;
        }

        if (layer == TagsAndLayers.PreEndingBreakableLayerIndex)
        {
            // The block's message, recoil and sound need a living player and a block component;
            // Die below is called regardless of either.
            if (!IsDead && go.TryGetComponentInParent(out PreEndingRoadBreakable? block))
            {
                block.ShowStoppedPlayer();
                BumpBack();
                AudioManager.PlaySound(SoundID.HitObstacle, true);
            }

            Die();
            return;
        }

        if (layer == TagsAndLayers.PerkItemItemLayerIndex && go.TryGetComponentInParent(out PerkItem? perkItem))
            RunnerLevel?.GetManager<PerkItemManager>()?.SetAsCollected(perkItem);
    }

    protected override void OnPlayerTriggerExit(Collider other)
    {
        GameObject go = other.GameObject;
        // Only leaving a speed band matters here; other obstacles act on entry alone.
        if (go.Layer == TagsAndLayers.ObstacleLayerIndex && go.TryGetComponentInParent(out ObstacleSpeedBand? _))
            _speedBandModifier?.ResetOperationValue();
    }

    /// <summary>Applies the gate side under the player to the player's own bow (the squad keeps its stats).</summary>
    public void MathGateHit(MathGate mathGate)
    {
        MathGateSub? sub = mathGate.GetMathGateSubForPosition(Transform.Position);
        if (sub == null)
            return;
        if (!sub.IsHidden)
            AudioManager.PlaySound(SoundID.HitGate, true);
        GameplayElementStat? stat = playerBow?.projectileThrower?.Stats?.GetStat(sub.GateStat);
        if (stat == null)
            return;

        ProjectileThrowerStatType statType = sub.GateStat;
        float before = stat.FinalValue, beforePercent = stat.FinalPercent;
        LevelScore score = LevelScore.Of(World);
        score.GatesPassed++;
        if (IsBetterSide(mathGate, sub, playerBow!.projectileThrower!.Stats!))
            score.GatesOnBetterSide++;
        // The gate works on the final percent, so the perk share enters the working percent too.
        float newPercent = mathGate.ApplyOperationForMathGateSub(sub, beforePercent, true);
        stat.ModifyPercent(newPercent);
        RunStatistics.Of(World).GatesPassed++;
        // "max" or "min" only when the gate pushed the stat into its ceiling or floor.
        bool atMax = newPercent >= GameplayElementStat.MaxPercent && newPercent > beforePercent;
        bool atMin = newPercent <= GameplayElementStat.MinPercent && newPercent < beforePercent;
        ShowGateFeedback(sub, statType, before, stat.FinalValue, atMax, atMin);
    }

    /// <summary>
    /// True when no other side of the gate would have raised its stat's percent more than
    /// <paramref name="taken"/> raises its own (a hidden side changes nothing when passed).
    /// </summary>
    public static bool IsBetterSide(MathGate gate, MathGateSub taken, ProjectileThrowerStats stats)
    {
        float best = PercentChange(taken, stats);
        MathGateSub[] sides = gate.MathGateSubs;
        for (int i = 0; i < sides.Length; i++)
        {
            MathGateSub other = sides[i];
            if (other != null && other != taken && !other.IsDestroyed && PercentChange(other, stats) > best + 0.001f)
                return false;
        }

        return true;
    }

    private static float PercentChange(MathGateSub side, ProjectileThrowerStats stats)
    {
        GameplayElementStat? stat = stats.GetStat(side.GateStat);
        if (stat == null || side.IsHidden)
            return 0f;
        float percent = stat.FinalPercent;
        return Math.Clamp(side.ApplyOperation(percent), GameplayElementStat.MinPercent, GameplayElementStat.MaxPercent) - percent;
    }

    /// <summary>
    /// These three are read live from the thrower's stats, so gates, perks and upgrades show at
    /// once; a missing bow, thrower or stats gives 0.
    /// </summary>
    public float BowDamage => playerBow?.projectileThrower?.Stats?.Power.FinalValue ?? 0f;

    public float BowShotsPerSecond => playerBow?.projectileThrower?.Stats?.ShotPerSecond ?? 0f;

    public float BowRange => playerBow?.projectileThrower?.Stats?.Range.FinalValue ?? 0f;

    /// <summary>The bow recoils off the block that stopped it and settles back, so the stop is felt.</summary>
    private void BumpBack()
    {
        Transform? bow = playerBow?.Transform;
        if (bow == null)
            return;
        Vector3 rest = bow.LocalPosition;
        Sequence bump = World.Tweens.Sequence();
        bump.Append(bow.TweenLocalPosition(rest + new Vector3(0f, BumpHeight, -BumpDistance), BumpDuration).SetEase(Ease.OutQuad));
        bump.Append(bow.TweenLocalPosition(rest, BumpDuration).SetEase(Ease.InOutQuad));
        bump.SetLink(bow.GameObject);
        bump.Play();
    }

    /// <summary>
    /// What passing the side did to the bow floats up from it on the screen, as the corner strip
    /// shows the figures ("Damage 4.8 → 9.4"), in the gain colour when the bow got better and the
    /// loss colour when it got worse, so the change is read where the eye is.
    /// </summary>
    private void ShowGateFeedback(MathGateSub sub, ProjectileThrowerStatType statType, float before, float after, bool atMax, bool atMin)
    {
        string text = sub.CreatePassFeedbackText(statType, before, after, atMax, atMin);
        if (text.Length == 0)
            return;
        Vector3 at = Transform.Position + Vec.Up * GateFeedbackHeight;
        FadingNotificationCreator.ShowNotification(text, at, Vec.Up, CreationSpace.UI, sub.PassFeedbackColorFor(statType, before, after), true);
    }

    private void OnSquadCountChanged() => UpdateControllerWidth();

    private void UpdateControllerWidth()
    {
        if (runnerFollower == null)
            return;
        float edge = playerBow?.Width ?? 1f;
        // The box starts as a cube around the player's own bow and grows to take in the squad's
        // slots; only its X size is used. A bow of width 1 alone gives 1, and a squad reaching
        // from -2 to 2 gives 4.
        Bounds box = Bounds.FromCenterSize(Vector3.Zero, new Vector3(edge));
        Bounds? squad = playerBowSquadManager?.CalculateLocalSquadBounds();
        if (squad is Bounds s)
            box = box.Encapsulate(s);
        runnerFollower.controllerWidth = box.Size.X;
    }

    private void OnAllRoadFinished()
    {
        // The player is switched off first, so listeners to OnLevelFinished run after it has
        // stopped.
        SetActiveState(false);
        OnLevelFinished?.Invoke();
    }

    /// <summary>
    /// The upgrade handlers pass on the item's current total effect, not a step, so repeated calls
    /// do not add up; the level argument is not needed.
    /// </summary>
    private void OnAttackUpgraded(UpgradeItemBase item, int level) => playerBow?.projectileThrower?.Stats?.Power.SetUpgradePercent(item.Effect);

    private void OnFireRateUpgraded(UpgradeItemBase item, int level) => playerBow?.projectileThrower?.Stats?.Rate.SetUpgradePercent(item.Effect);

    private void OnFireRangeUpgraded(UpgradeItemBase item, int level) => playerBow?.projectileThrower?.Stats?.Range.SetUpgradePercent(item.Effect);

    /// <summary>
    /// SetLevel clamps the level, replaces the bow's model and resets the base percents, while the
    /// upgrade percents are left to the three handlers above.
    /// </summary>
    private void OnEvolveUpgraded(UpgradeItemBase item, int level) => playerBow?.SetLevel(item.EffectAsInt);

    protected override void OnDestroy()
    {
        // The handlers are attached only in OnInitialize, so a player destroyed before that has
        // nothing to detach. The items belong to the upgrades controller and could otherwise keep
        // calling a destroyed player.
        if (IsInitialized)
        {
            if (_attackUpgradeItem != null)
                _attackUpgradeItem.OnUpgraded -= _onAttackUpgraded;
            if (_fireRateUpgradeItem != null)
                _fireRateUpgradeItem.OnUpgraded -= _onFireRateUpgraded;
            if (_fireRangeUpgradeItem != null)
                _fireRangeUpgradeItem.OnUpgraded -= _onFireRangeUpgraded;
            if (_evolveUpgradeItem != null)
                _evolveUpgradeItem.OnUpgraded -= _onEvolveUpgraded;
        }

        PerksController?.Unload();
        PerksController = null;
        OnLevelFinished = null;
        base.OnDestroy();
    }
}
