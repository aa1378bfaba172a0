/*
 * Turns a running game into one sample per level by listening to its events and being called
 * around each world step. A change to Gameplay opens a sample and queues the level's gates, perks
 * and enemies; a change to FinishSuccess completes it from counter differences and the bows' final
 * stats. BeforeStep and AfterStep must be paired around each step, because a passed gate is judged
 * against the values the first one stored. Purchases after a finish are credited to that finished
 * level until the next one begins or Finish is called. Detach ends the subscriptions.
 */
using Bowline.Engine;
using Bowline.Game.Combat;
using Bowline.Game.Composition;
using Bowline.Game.Economy;
using Bowline.Game.Ending;
using Bowline.Game.GameFlow;
using Bowline.Game.GatesAndPerks;
using Bowline.Game.Player;
using Bowline.Game.Runner;

namespace Bowline.Balance;

/// <summary>
/// Watches one game world and writes a <see cref="BalanceLevelSample"/> per level played. It
/// only reads: counters from the run's statistics, stats from the player's bows, and the
/// gates, banners and blocks of the level being played.
/// </summary>
public sealed class BalanceLevelRecorder
{
    /// <summary>Stat percent by which a gate's best side must beat the others to be a clear choice.</summary>
    public const float ClearChoicePercent = 5f;

    /// <summary>A side that lowers its stat by at least this (percent) is harmful.</summary>
    public const float HarmfulPercent = 1f;

    private readonly World _world;
    private readonly GameScene _scene;
    private readonly UpgradesController _upgrades;
    private readonly RunStatistics _stats;
    private readonly List<BalanceLevelSample> _samples = new();
    /// <summary>How far before a gate it is judged a second time: the choice as the bow reaches it.</summary>
    public const float AtPassDistance = 2f;

    /// <summary>
    /// Both lists start with the same gates. Each gate leaves them separately, once when in arrow
    /// reach and once just before it is passed.
    /// </summary>
    private readonly List<MathGate> _gatesToJudge = new();
    private readonly List<MathGate> _gatesToJudgeAtPass = new();
    private readonly List<PerkItem> _perksToWatch = new();
    private readonly List<Enemy> _enemiesToReach = new();
    private PlayerWallet? _wallet;
    /// <summary>
    /// Holds the previous step's value, so that a knock-back lasting many steps is counted once.
    /// </summary>
    private bool _wasKnockedBack;
    private bool _blocksMeasured;
    /// <summary>
    /// Set from the start of gameplay until success; while it is null the step methods do nothing.
    /// </summary>
    private BalanceLevelSample? _current;
    /// <summary>
    /// The last finished level, already in the sample list, whose shopping is still going on.
    /// </summary>
    private BalanceLevelSample? _awaitingPurchases;
    private Counters _atStart;
    private int _upgradesAtFinish;
    private double _startTime;
    private int _gatesBefore;
    private float _powerBefore;
    private float _rateBefore;
    private float _rangeBefore;

    public BalanceLevelRecorder(ComposedGame game)
    {
        _world = game.World;
        _scene = game.Scene;
        _upgrades = game.Upgrades;
        _stats = game.Statistics;
        // These subscriptions keep the recorder reachable from the game until Detach is called.
        _scene.GameManager.OnGameStateChanged += OnStateChanged;
        _upgrades.OnItemUpgraded += OnItemUpgraded;
    }

    /// <summary>Levels whose success screen was reached, in play order.</summary>
    public IReadOnlyList<BalanceLevelSample> Samples => _samples;

    /// <summary>Levels finished and followed by their shopping (the next level started or the run ended).</summary>
    public int LevelsSettled => _awaitingPurchases == null ? _samples.Count : _samples.Count - 1;

    /// <summary>Before each world step: what a gate passed in this step is compared with.</summary>
    public void BeforeStep()
    {
        if (_current == null)
            return;
        ProjectileThrowerStats? bow = MainBowStats();
        // Stored even when there is no bow. In that case the three percents keep their values from
        // an earlier step.
        _gatesBefore = _stats.GatesPassed;
        if (bow == null)
            return;
        _powerBefore = bow.Power.FinalPercent;
        _rateBefore = bow.Rate.FinalPercent;
        _rangeBefore = bow.Range.FinalPercent;
    }

    /// <summary>After each world step (of <paramref name="stepSeconds"/>): gates passed and judged, banners collected, stage time.</summary>
    public void AfterStep(double stepSeconds)
    {
        if (_current == null)
            return;
        // Stage time is added before the player and bow are checked, so it keeps counting when
        // either is absent.
        GameplayStage stage = _scene.GameplayController.CurrentStage;
        if (stage == GameplayStage.MiniGame)
            _current.MiniGameSeconds += stepSeconds;
        else if (stage == GameplayStage.PreEnding)
            _current.PreEndingSeconds += stepSeconds;
        MainPlayerController? player = MainPlayer();
        ProjectileThrowerStats? bow = MainBowStats();
        if (player == null || bow == null)
            return;
        bool knockedBack = player.IsUnderObstacleHitEffect;
        // Counts only the change from not hit to hit.
        if (knockedBack && !_wasKnockedBack)
            _current.KnockBacks++;
        _wasKnockedBack = knockedBack;
        if (_stats.GatesPassed > _gatesBefore)
        {
            // Higher is better for all three percents (rate runs from the slowest to the fastest interval).
            float gain = bow.Power.FinalPercent - _powerBefore + bow.Rate.FinalPercent - _rateBefore + bow.Range.FinalPercent - _rangeBefore;
            // The three changes are summed, so a trade-off counts by its net effect: power from 40
            // to 46 with rate from 50 to 47 gives 3 and is helpful. Gates passed in the same step
            // share one verdict. The small threshold keeps float noise from counting as a gain.
            if (gain > 0.01f)
                _current.GatesHelpfulSideTaken += _stats.GatesPassed - _gatesBefore;
            // Adds one entry per step in which gates were passed, so two gates in one step give a
            // single figure.
            _current.DamagePerSecondAtGates.Add(Math.Round(SquadDamagePerSecond(player), 3));
        }

        JudgeGatesInReach(bow);
        MeasureEnemiesInReach(player, bow);
        if (stage == GameplayStage.PreEnding && !_blocksMeasured)
            MeasureBlockRows(player);
        // Retried on later steps while the player is dead, until a stopping block is found and
        // sets the row.
        if (player.IsDead && _current.StopRow == 0)
            RecordStop(player);
        WatchPerks();
    }

    /// <summary>Seconds of fire each enemy asks for, with the squad's damage per second as it comes within reach.</summary>
    private void MeasureEnemiesInReach(MainPlayerController player, ProjectileThrowerStats bow)
    {
        if (player.RunnerFollower is not { } follower || _enemiesToReach.Count == 0)
            return;
        // The furthest road distance an arrow can hit from where the player is now.
        float reach = follower.ActiveRoadDistance + bow.Range.FinalValue;
        // A negative value means not computed yet: the squad is only summed if an enemy is
        // actually in reach, and then once per step.
        double dps = -1;
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = _enemiesToReach.Count - 1; i >= 0; i--)
        {
            Enemy enemy = _enemiesToReach[i];
            float at = enemy.RunnerLevelObjectTransform?.roadDistance ?? 0f;
            // A destroyed enemy is measured even beyond reach, so that it does not drop out of the
            // total. One without a road position counts as being at distance 0.
            if (at > reach && !enemy.IsDestroyed)
                continue;
            _enemiesToReach.RemoveAt(i);
            if (dps < 0)
                dps = SquadDamagePerSecond(player);
            // Uses full health, so damage already dealt does not matter: 120 health at 40 damage
            // per second adds 3 seconds. With no damage output it adds 0, which avoids a division
            // by zero.
            _current!.FireSecondsEnemies += dps > 0 ? enemy.MaxHealth / dps : 0;
        }
    }

    /// <summary>Seconds of fire of each block row, as the bow enters the block road (nothing there changes its stats).</summary>
    private void MeasureBlockRows(MainPlayerController player)
    {
        // Set before the checks, so a level without a usable block road is tried only once.
        _blocksMeasured = true;
        if (BlockRoad() is not { } road || road.itemCountHorizontalAlignment <= 0)
            return;
        double dps = SquadDamagePerSecond(player);
        _current!.SquadDamagePerSecondAtBlocks = Math.Round(dps, 3);
        int perRow = road.itemCountHorizontalAlignment;
        IReadOnlyList<GameObject> blocks = road.PreEndingRoadBreakableObjects;
        // Blocks are taken in list order, one row after another: 7 blocks at 3 per row give rows 0
        // to 2, 3 to 5 and a short last row of just 6.
        for (int start = 0; start < blocks.Count; start += perRow)
        {
            double health = 0;
            for (int b = start; b < Math.Min(start + perRow, blocks.Count); b++)
            {
                // Entries without the breakable component add no health but still take up their
                // place in the row.
                if (blocks[b].GetComponent<PreEndingRoadBreakable>() is { } block)
                    health += block.CurrentHealth;
            }

            double seconds = dps > 0 ? health / dps : 0;
            _current.FireSecondsPerRow.Add(Math.Round(seconds, 3));
            _current.FireSecondsBlocks += seconds;
        }

        _current.BlockRows = _current.FireSecondsPerRow.Count;
    }

    /// <summary>Where a block stopped the bow: its row (1 is the first) and how far along the block road.</summary>
    private void RecordStop(MainPlayerController player)
    {
        if (BlockRoad() is not { } road || road.itemCountHorizontalAlignment <= 0)
            return;
        IReadOnlyList<GameObject> blocks = road.PreEndingRoadBreakableObjects;
        for (int b = 0; b < blocks.Count; b++)
        {
            // The first block in list order that is stopping the player decides the row.
            if (blocks[b].GetComponent<PreEndingRoadBreakable>() is not { IsStoppingPlayer: true })
                continue;
            _current!.Stopped = 1;
            // Integer division turns the index into a row: index 7 at 3 per row gives 7 / 3 + 1 =
            // 3.
            _current.StopRow = b / road.itemCountHorizontalAlignment + 1;
            _current.StopRoadDistance = Math.Round(player.RunnerFollower?.ActiveRoadDistance ?? 0f, 2);
            return;
        }
    }

    /// <summary>
    /// Returns the first block road of the current level, or null when there is no level, road
    /// manager or such road. Callers treat null as nothing to measure.
    /// </summary>
    private PreEndingSplineRoad? BlockRoad()
    {
        RunnerLevel? level = _scene.LevelManager.CurrentRunnerLevelInstance;
        if (level?.roadManager == null)
            return null;
        for (int r = 0; r < level.roadManager.Roads.Count; r++)
        {
            if (level.roadManager.Roads[r] is PreEndingSplineRoad road)
                return road;
        }

        return null;
    }

    private void OnCurrencyChanged(PlayerWallet wallet, TransactionData data)
    {
        // Spending and zero changes are skipped, and so is money arriving while no level is being
        // recorded.
        if (_current == null || data.ChangeAmount <= 0)
            return;
        if (data.SourceID == PreEndingRoadCollectable.EnemyRewardSourceID)
            _current.MoneyFromEnemies += data.ChangeAmount;
        else if (data.SourceID == PreEndingRoadCollectable.BreakableRewardSourceID)
            _current.MoneyFromBlocks += data.ChangeAmount;
    }

    private void OnItemUpgraded(UpgradeItemBase item, int level)
    {
        // The finished level comes first, as its shopping may still be open. Before any level has
        // finished, a purchase goes to the one being played, and with neither it is ignored.
        BalanceLevelSample? sample = _awaitingPurchases ?? _current;
        if (sample == null)
            return;
        string kind = UpgradeKind(item);
        sample.UpgradesByKind[kind] = sample.UpgradesByKind.GetValueOrDefault(kind) + 1;
    }

    /// <summary>The kind's short name: AttackUpgradeItem is "attack", FireRateUpgradeItem "fireRate".</summary>
    public static string UpgradeKind(UpgradeItemBase item)
    {
        string name = item.GetType().Name;
        if (name.EndsWith("UpgradeItem", StringComparison.Ordinal))
            name = name[..^"UpgradeItem".Length];
        // A type named exactly "UpgradeItem" leaves an empty name, and this check keeps name[0]
        // from throwing on it.
        return name.Length == 0 ? name : char.ToLowerInvariant(name[0]) + name[1..];
    }

    /// <summary>Closes the last level when the run stops on the next level's start or at its end.</summary>
    public void Finish()
    {
        // Takes the difference from the count at the finish, so purchases made during play are not
        // in it, though they may be in UpgradesByKind. A second call does nothing, because the
        // sample is let go below.
        if (_awaitingPurchases != null)
            _awaitingPurchases.UpgradesBought = _stats.UpgradesBought - _upgradesAtFinish;
        _awaitingPurchases = null;
    }

    /// <summary>
    /// The wallet is subscribed to later than the rest, and only if one was found, hence the check.
    /// </summary>
    public void Detach()
    {
        _scene.GameManager.OnGameStateChanged -= OnStateChanged;
        _upgrades.OnItemUpgraded -= OnItemUpgraded;
        if (_wallet != null)
            _wallet.OnCurrencyChanged -= OnCurrencyChanged;
    }

    /// <summary>
    /// Each change to Gameplay starts a fresh sample, so a level that never reached FinishSuccess
    /// is dropped without being listed. The handler runs with the recorder's own world made
    /// current.
    /// </summary>
    private void OnStateChanged(GameState previous, GameState next)
    {
        using World.Scope scope = _world.MakeCurrent();
        if (next == GameState.Gameplay)
            BeginLevel();
        else if (next == GameState.FinishSuccess && _current != null)
            EndLevel();
    }

    private void BeginLevel()
    {
        // Has to come first: it closes the previous level's purchases before a new sample takes
        // over.
        Finish();
        // The wallet is made as the game starts, after the recorder.
        if (_wallet == null && _scene.GameManager.MainWallet is PlayerWallet wallet)
        {
            _wallet = wallet;
            _wallet.OnCurrencyChanged += OnCurrencyChanged;
        }

        // Price and toughness are read now because both can change once upgrades are bought and
        // blocks take damage.
        var sample = new BalanceLevelSample
        {
            LevelId = _scene.LevelManager.CurrentLevelUniqueID,
            CheapestUpgradePrice = CheapestUpgradePrice(),
            Toughness = LevelToughness(),
        };
        _current = sample;
        // The statistics are running totals, so a level's share is the later reading minus this
        // one: 5 gates now and 12 at the end make 7.
        _atStart = Counters.Read(_stats);
        _startTime = _world.Time.Time;
        // Removes whatever the previous level left unvisited, such as gates that were destroyed
        // before they could be judged.
        _gatesToJudge.Clear();
        _gatesToJudgeAtPass.Clear();
        _perksToWatch.Clear();
        _enemiesToReach.Clear();
        _wasKnockedBack = false;
        _blocksMeasured = false;
        RunnerLevel? level = _scene.LevelManager.CurrentRunnerLevelInstance;
        if (level?.GetManager<MathGateManager>() is { } gates)
        {
            // Copies the entries into the recorder's own lists, which shrink as gates are judged
            // while the manager's list stays as it is.
            _gatesToJudge.AddRange(gates.MathGates);
            _gatesToJudgeAtPass.AddRange(gates.MathGates);
        }

        if (level?.GetManager<PerkItemManager>() is { } perks)
            _perksToWatch.AddRange(perks.PerkItems);
        if (level?.GetManager<EnemyManager>() is { } enemies)
            _enemiesToReach.AddRange(enemies.Enemies);
    }

    private void EndLevel()
    {
        BalanceLevelSample s = _current!;
        Counters now = Counters.Read(_stats);
        s.Seconds = _world.Time.Time - _startTime;
        s.MoneyEarned = now.Money - _atStart.Money;
        s.GatesPassed = now.Gates - _atStart.Gates;
        s.PerksCollected = now.Perks - _atStart.Perks;
        s.BowsCreated = now.Bows - _atStart.Bows;
        s.BlocksBroken = now.Blocks - _atStart.Blocks;
        s.EnemiesKilled = now.Enemies - _atStart.Enemies;
        s.BalanceAfter = _scene.GameManager.MainWallet?.CurrencyAmount ?? 0f;
        // Catches perks collected since the last AfterStep. It needs _current, so it must run
        // before that is cleared below.
        WatchPerks();

        MainPlayerController? player = _scene.GameplayController.MainPlayerController as MainPlayerController;
        ProjectileThrower? main = player?.playerBow?.projectileThrower;
        if (main?.Stats is { } bow)
        {
            s.BowDamage = bow.Power.FinalValue;
            s.BowRate = bow.ShotPerSecond;
            s.BowRange = bow.Range.FinalValue;
        }

        // Counts the squad list alone; the damage figure below also includes the player's own bow.
        s.SquadSize = player?.playerBowSquadManager?.BowSquad?.Count ?? 0;
        s.SquadDamagePerSecond = player != null ? SquadDamagePerSecond(player) : 0;
        s.FireSeconds = s.FireSecondsEnemies + s.FireSecondsBlocks;
        // Road time is what remains: 60 seconds with 10 in the mini game and 15 before the ending
        // leave 35. The stages are summed from step lengths and the total from the world clock, so
        // the result is held at 0 or above.
        s.RoadSeconds = Math.Max(0, s.Seconds - s.MiniGameSeconds - s.PreEndingSeconds);
        _samples.Add(s);
        // The same object is in the sample list, so purchases recorded later show up in the sample
        // already handed out.
        _awaitingPurchases = s;
        _upgradesAtFinish = _stats.UpgradesBought;
        _current = null;
    }

    /// <summary>The player's bow and the squad together, extra arrows of triple and multi shot counted.</summary>
    private static double SquadDamagePerSecond(MainPlayerController player)
    {
        // A missing bow, thrower or squad contributes 0 instead of failing.
        double dps = player.playerBow?.projectileThrower is { } main ? DamagePerSecond(main) : 0;
        IReadOnlyList<PlayerBow>? squad = player.playerBowSquadManager?.BowSquad;
        if (squad != null)
        {
            for (int i = 0; i < squad.Count; i++)
            {
                if (squad[i].projectileThrower is { } thrower)
                    dps += DamagePerSecond(thrower);
            }
        }

        return dps;
    }

    private MainPlayerController? MainPlayer() => _scene.GameplayController.MainPlayerController as MainPlayerController;

    private static double DamagePerSecond(ProjectileThrower thrower)
    {
        if (thrower.Stats is not { } stats)
            return 0;
        // A plain bow counts as 1 arrow, multi shot as 2, triple shot as 3, and both together as
        // 4, since the extras are added and not multiplied.
        int arrows = (thrower.IsMultiShot ? 2 : 1) + (thrower.IsTripleShot ? 2 : 0);
        return stats.DamagePerSecond * arrows;
    }

    private ProjectileThrowerStats? MainBowStats() =>
        (_scene.GameplayController.MainPlayerController as MainPlayerController)?.playerBow?.projectileThrower?.Stats;

    /// <summary>Each gate once, as it comes within arrow reach: is one side clearly better, is one harmful?</summary>
    private void JudgeGatesInReach(ProjectileThrowerStats bow)
    {
        RunnerFollowerBase? follower = (_scene.GameplayController.MainPlayerController as MainPlayerController)?.RunnerFollower;
        if (follower == null || _current == null)
            return;
        // The same gate is judged twice with the stats of each moment, so upgrades collected on
        // the way can change its verdict.
        JudgeGates(_gatesToJudge, follower.ActiveRoadDistance + bow.Range.FinalValue, bow, atPass: false);
        JudgeGates(_gatesToJudgeAtPass, follower.ActiveRoadDistance + AtPassDistance, bow, atPass: true);
    }

    private void JudgeGates(List<MathGate> gates, float reach, ProjectileThrowerStats bow, bool atPass)
    {
        for (int i = gates.Count - 1; i >= 0; i--)
        {
            MathGate gate = gates[i];
            float at = gate.RunnerLevelObjectTransform?.roadDistance ?? 0f;
            // Gates still out of reach wait for a later step. A destroyed gate is passed over each
            // time and never enters the counts.
            if (gate.IsDestroyed || at > reach)
                continue;
            gates.RemoveAt(i);
            JudgeGate(gate, bow, _current!, atPass);
        }
    }

    /// <summary>
    /// Finds the best and second-best change among the sides still standing, then books the verdict
    /// under the counters for the given moment.
    /// </summary>
    private static void JudgeGate(MathGate gate, ProjectileThrowerStats bow, BalanceLevelSample sample, bool atPass)
    {
        float best = float.NegativeInfinity;
        float second = float.NegativeInfinity;
        bool harmful = false;
        int sides = 0;
        for (int i = 0; i < gate.MathGateSubs.Length; i++)
        {
            MathGateSub side = gate.MathGateSubs[i];
            if (side == null || side.IsDestroyed)
                continue;
            float change = SideChange(side, bow);
            sides++;
            harmful |= change <= -HarmfulPercent;
            // An equal value falls through to the second place, so two sides of +8 differ by 0 and
            // give no clear choice.
            if (change > best)
            {
                second = best;
                best = change;
            }
            else if (change > second)
            {
                second = change;
            }
        }

        // With every side gone there is nothing to choose, and the gate is not counted as judged.
        if (sides == 0)
            return;
        // A gate of one side is a choice between it and going round it.
        if (sides == 1)
            second = 0f;
        // Sides of +8 and +2 differ by 6, which is clear. A lone side is compared with 0, so +3 is
        // not clear, and -10 is harmful without being a clear choice.
        bool clear = best - second >= ClearChoicePercent;
        if (atPass)
        {
            // Only the at-pass counters change here; GatesJudged is left to the first judging, so
            // a gate is not counted twice.
            sample.GatesClearChoiceAtPass += clear ? 1 : 0;
            sample.GatesHarmfulSideAtPass += harmful ? 1 : 0;
            return;
        }

        sample.GatesJudged++;
        sample.GatesHarmfulSide += harmful ? 1 : 0;
        sample.GatesClearChoice += clear ? 1 : 0;
    }

    /// <summary>What running through a side would do to the percent of the stat it works on, as the stats are now.</summary>
    public static float SideChange(MathGateSub side, ProjectileThrowerStats bow)
    {
        GameplayElementStat? stat = bow.GetStat(side.GateStat);
        if (stat == null)
            return 0f;
        float now = stat.FinalPercent;
        // The result is clamped to the stat's limits before comparing, so a side that raises a
        // stat already at MaxPercent is worth 0. A gate stat the bow lacks is also worth 0.
        float after = Math.Clamp(side.ApplyOperation(now), GameplayElementStat.MinPercent, GameplayElementStat.MaxPercent);
        return after - now;
    }

    private void WatchPerks()
    {
        if (_current == null)
            return;
        for (int i = _perksToWatch.Count - 1; i >= 0; i--)
        {
            PerkItem item = _perksToWatch[i];
            if (!item.IsCollected)
                continue;
            // Removed on collection whether full or not, so each perk is considered once.
            _perksToWatch.RemoveAt(i);
            // The threshold lies just under 1 so that a fill amount short of full by rounding
            // still counts.
            if (item.PerkType is not { } perk || perk.StarFillAmountNormalized < 0.99f)
                continue;
            _current.PerksFull++;
            if (perk is TripleShotPerk)
                _current.TripleShotFull++;
        }
    }

    private int CheapestUpgradePrice()
    {
        UpgradesController upgrades = _upgrades;
        int cheapest = int.MaxValue;
        for (int i = 0; i < upgrades.AllUpgradeItems.Count; i++)
        {
            UpgradeItemBase item = upgrades.AllUpgradeItems[i];
            // Only items that can still be bought take part; whether the player can afford them is
            // not considered.
            if (item.Enabled && !item.IsAtMaxLevel)
                cheapest = Math.Min(cheapest, item.Price);
        }

        // -1 marks that nothing is left to buy, keeping it apart from a real price.
        return cheapest == int.MaxValue ? -1 : cheapest;
    }

    /// <summary>
    /// Adds up all health the level puts in the way: the enemies' maximum and the blocks' current
    /// health, which is why it is read at the level's start.
    /// </summary>
    private double LevelToughness()
    {
        RunnerLevel? level = _scene.LevelManager.CurrentRunnerLevelInstance;
        if (level == null)
            return 0;
        double total = 0;
        if (level.GetManager<EnemyManager>() is { } enemies)
        {
            for (int i = 0; i < enemies.Enemies.Count; i++)
                total += enemies.Enemies[i].MaxHealth;
        }

        if (level.roadManager != null)
        {
            for (int r = 0; r < level.roadManager.Roads.Count; r++)
            {
                // Unlike BlockRoad, which stops at the first match, this adds the blocks of every
                // such road.
                if (level.roadManager.Roads[r] is not PreEndingSplineRoad road)
                    continue;
                for (int b = 0; b < road.PreEndingRoadBreakableObjects.Count; b++)
                {
                    if (road.PreEndingRoadBreakableObjects[b].GetComponent<PreEndingRoadBreakable>() is { } block)
                        total += block.CurrentHealth;
                }
            }
        }

        return total;
    }

    /// <summary>
    /// A value copy of the run's totals, so the reading kept at the start does not move as the
    /// statistics go on counting.
    /// </summary>
    private readonly record struct Counters(long Money, int Gates, int Perks, int Bows, int Blocks, int Enemies)
    {
        public static Counters Read(RunStatistics s) => new(s.MoneyEarned, s.GatesPassed, s.PerksCollected, s.BowsCreated, s.BlocksBroken, s.EnemiesKilled);
    }
}
