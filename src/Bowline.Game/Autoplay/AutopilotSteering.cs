using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Physics;
using Bowline.Game.Combat;
using Bowline.Game.Ending;
using Bowline.Game.GatesAndPerks;
using Bowline.Game.MiniGames;
using Bowline.Game.Runner;

namespace Bowline.Game.Autoplay;

/// <summary>
/// Reads the road ahead of the player and picks the lateral offset worth steering to: the best
/// side of the next gate, the fullest perk banner, the cheapest mini-game lane, things to shoot
/// or pick up, and clear of obstacles. Reading only: it never calls into the game to act.
/// </summary>
public sealed class AutopilotSteering
{
    /// <summary>How far ahead, in road distance, targets are weighed.</summary>
    public const float LookAhead = 36f;

    /// <summary>Targets closer than this count fully; further ones fade to <see cref="FarWeight"/>.</summary>
    public const float NearDistance = 10f;

    public const float FarWeight = 0.25f;

    /// <summary>Candidate offsets tried across the road each frame.</summary>
    public const int CandidateCount = 41;

    /// <summary>Extra clearance kept around hazards, in offset units.</summary>
    public const float HazardClearance = 0.12f;

    /// <summary>Cost of moving across the whole road, so the pilot does not twitch for nothing.</summary>
    public const float MoveCost = 4f;

    /// <summary>Bonus for the offset chosen last frame, against dithering between equal choices.</summary>
    public const float StayBonus = 1.5f;

    private readonly List<Tracked> _tracked = new(128);
    private readonly AutopilotSkill _skill;
    private readonly Random _random;
    private readonly List<Collider> _colliders = new(8);
    private AutopilotTarget[] _targets = new AutopilotTarget[64];
    private int _targetCount;
    private RunnerLevel? _level;
    private float _lastChoice;

    public AutopilotSteering()
        : this(AutopilotSkill.Expert, new Random(0))
    {
    }

    /// <summary>Steering of a given skill; <paramref name="random"/> decides which gates and items it gets wrong.</summary>
    public AutopilotSteering(AutopilotSkill skill, Random random)
    {
        _skill = skill;
        _random = random;
    }

    /// <summary>Targets found ahead in the last evaluation (for tests and debugging).</summary>
    public ReadOnlySpan<AutopilotTarget> Targets => new(_targets, 0, _targetCount);

    /// <summary>Objects of the level being watched.</summary>
    public int TrackedCount => _tracked.Count;

    /// <summary>Forgets the level (a new one is scanned on the next evaluation).</summary>
    public void Reset()
    {
        _tracked.Clear();
        _level = null;
        _targetCount = 0;
        _lastChoice = 0f;
    }

    /// <summary>The offset to steer to, given the player's follower on its level.</summary>
    public float ChooseOffset(RunnerFollowerBase follower, RunnerLevel level)
    {
        RoadManager? roads = level.roadManager;
        if (roads == null)
            return follower.ActiveRoadOffset;
        if (_level != level)
            Rescan(level);

        float distance = follower.ActiveRoadDistance;
        float current = follower.ActiveRoadOffset;
        RoadBase.RoadPoint here = roads.GetRoadPoint(distance, 0f);
        float width = here.RoadWidth > 1e-3f ? here.RoadWidth : 1f;
        float playerHalf = follower.controllerWidth / width;
        float lo = here.RoadMinOffset + playerHalf;
        float hi = here.RoadMaxOffset - playerHalf;
        if (hi < lo)
            return 0f;

        Collect(roads, distance);

        float best = current;
        float bestScore = float.NegativeInfinity;
        for (int i = 0; i < CandidateCount; i++)
        {
            float o = lo + (hi - lo) * i / (CandidateCount - 1);
            float score = Score(o, playerHalf, distance);
            score -= MoveCost * MathF.Abs(o - current) * 0.5f;
            if (MathF.Abs(o - _lastChoice) < 0.06f)
                score += StayBonus;
            if (score > bestScore)
            {
                bestScore = score;
                best = o;
            }
        }

        _lastChoice = best;
        return best;
    }

    private float Score(float offset, float playerHalf, float distance)
    {
        float total = 0f;
        for (int i = 0; i < _targetCount; i++)
        {
            ref AutopilotTarget t = ref _targets[i];
            if (t.Kind == AutopilotTargetKind.GateSide)
            {
                // The bow passes exactly one side: the one under it. Near a seam either may count, so the worse one does.
                float d = MathF.Abs(offset - t.Offset);
                if (d <= t.HalfWidth - playerHalf)
                    total += t.Value * Weight(t.Distance - distance, t.Kind);
                else if (d <= t.HalfWidth + playerHalf)
                    total += MathF.Min(t.Value, 0f) * Weight(t.Distance - distance, t.Kind);
                continue;
            }

            float margin = t.Kind switch
            {
                AutopilotTargetKind.Hazard => playerHalf + HazardClearance,
                AutopilotTargetKind.SpeedBand => playerHalf,
                // Arrows fly from the bow's centre, so only the centre has to be in front.
                AutopilotTargetKind.ShootAt => 0f,
                AutopilotTargetKind.Perk => 0f,
                AutopilotTargetKind.Lane => 0f,
                _ => playerHalf * 0.5f,
            };
            if (!t.Covers(offset, margin))
                continue;
            total += t.Value * Weight(t.Distance - distance, t.Kind);
        }

        return total;
    }

    private float Weight(float ahead, AutopilotTargetKind kind)
    {
        if (kind == AutopilotTargetKind.Lane)
            return 1f;
        float near = MathF.Min(NearDistance, _skill.LookAhead * 0.5f);
        if (ahead <= near)
            return 1f;
        float k = (ahead - near) / (_skill.LookAhead - near);
        return 1f + (FarWeight - 1f) * Math.Clamp(k, 0f, 1f);
    }

    private void Rescan(RunnerLevel level)
    {
        _tracked.Clear();
        _level = level;
        RoadManager? roads = level.roadManager;
        Transform root = level.Transform;
        for (int i = 0; i < root.ChildCount; i++)
        {
            GameObject child = root.GetChild(i).GameObject;
            // Per-object slips of a casual player are drawn here, once per level, in a fixed order.
            if (child.GetComponent<ObstacleManager>() is { } obstacles)
            {
                for (int j = 0; j < obstacles.Obstacles.Count; j++)
                    Track(obstacles.Obstacles[j], obstacles.Obstacles[j] is ObstacleSpeedBand ? TrackedKind.SpeedBand : TrackedKind.Obstacle);
            }
            else if (child.GetComponent<EnemyManager>() is { } enemies)
            {
                for (int j = 0; j < enemies.Enemies.Count; j++)
                    Track(enemies.Enemies[j], TrackedKind.Enemy);
            }
            else if (child.GetComponent<MathGateManager>() is { } gates)
            {
                for (int j = 0; j < gates.MathGates.Count; j++)
                    Track(gates.MathGates[j], TrackedKind.Gate, Chance(_skill.WorseGateSideChance));
            }
            else if (child.GetComponent<MiniGameItemManager>() is { } items)
            {
                for (int j = 0; j < items.MiniGameItems.Count; j++)
                    Track(items.MiniGameItems[j], TrackedKind.MiniGameItem, Chance(_skill.MissRopeItemChance));
            }
            else if (child.GetComponent<PerkItemManager>() is { } perks)
            {
                for (int j = 0; j < perks.PerkItems.Count; j++)
                    Track(perks.PerkItems[j], TrackedKind.Perk, Chance(_skill.MissBannerChance));
            }
        }

        IReadOnlyList<IMiniGame> miniGames = level.AllMiniGames;
        for (int m = 0; m < miniGames.Count; m++)
        {
            if (miniGames[m] is RopeMiniGame rope)
                _tracked.Add(new Tracked(rope, TrackedKind.MiniGame, rope.GameAreaStartDistance));
        }

        if (roads != null)
        {
            for (int r = 0; r < roads.Roads.Count; r++)
            {
                if (roads.Roads[r] is not PreEndingSplineRoad preEnding)
                    continue;
                IReadOnlyList<GameObject> blocks = preEnding.PreEndingRoadBreakableObjects;
                for (int b = 0; b < blocks.Count; b++)
                {
                    PreEndingRoadBreakable? block = blocks[b].GetComponent<PreEndingRoadBreakable>();
                    if (block != null)
                        _tracked.Add(new Tracked(block, TrackedKind.Block, roads.GetClosestLevelSample(block.Transform.Position).TotalDistance));
                }
            }
        }
    }

    private void Track(Component c, TrackedKind kind, bool slip = false)
    {
        RunnerLevelObjectTransform? placement = c.GetComponent<RunnerLevelObjectTransform>();
        if (placement != null)
            _tracked.Add(new Tracked(c, kind, placement.roadDistance, slip));
    }

    private bool Chance(float p) => p > 0f && _random.NextDouble() < p;

    private void Collect(RoadManager roads, float distance)
    {
        _targetCount = 0;
        float end = distance + _skill.LookAhead;
        for (int i = 0; i < _tracked.Count; i++)
        {
            Tracked t = _tracked[i];
            if (t.Source.IsDestroyed)
                continue;
            if (t.Kind == TrackedKind.MiniGame)
            {
                CollectLanes(t, distance, end);
                continue;
            }

            // Objects a little behind still matter while the bow passes them.
            if (t.Distance < distance - 1.5f || t.Distance > end)
                continue;
            switch (t.Kind)
            {
                case TrackedKind.Obstacle:
                case TrackedKind.SpeedBand:
                    CollectColliders(roads, t, t.Kind == TrackedKind.Obstacle ? AutopilotTargetKind.Hazard : AutopilotTargetKind.SpeedBand,
                        t.Kind == TrackedKind.Obstacle ? -1000f : -3f);
                    break;
                case TrackedKind.Enemy:
                    if (t.Source is Enemy { IsAlive: true } enemy)
                        AddAtPosition(roads, t.Distance, enemy.Transform.Position, 0.6f, AutopilotTargetKind.ShootAt, EnemyValue);
                    break;
                case TrackedKind.Block:
                    CollectBlock(roads, t);
                    break;
                case TrackedKind.MiniGameItem:
                    if (t.Source is MiniGameItemBase { IsCollected: false } item && !t.Slip)
                        AddAtPosition(roads, t.Distance, item.Transform.Position, 0.8f, AutopilotTargetKind.Pickup, 30f + 20f * item.Progress);
                    break;
                case TrackedKind.Gate:
                    CollectGate(roads, t, t.Slip);
                    break;
                case TrackedKind.Perk:
                    if (t.Source is PerkItem { IsCollected: false } perk && !t.Slip)
                    {
                        float fill = perk.PerkType?.StarFillAmountNormalized ?? 0f;
                        // Aim at the banner's middle: on a bending road arrows from its edge drift off it before they land.
                        float half = (perk.boxCollider != null ? perk.boxCollider.Size.X * 0.5f : 1f) * BannerAimShare;
                        AddAtPosition(roads, t.Distance, perk.Transform.Position, half, AutopilotTargetKind.Perk, 25f + 75f * fill);
                    }

                    break;
            }
        }
    }

    /// <summary>Share of a banner's width the bow's centre aims within, so every arrow lands on it.</summary>
    public const float BannerAimShare = 0.5f;

    /// <summary>Worth of standing in line with a living enemy (its money pile comes with it).</summary>
    public const float EnemyValue = 22f;

    /// <summary>Stat percent a gate side is judged on: what a side does to a middling stat.</summary>
    public const float GateJudgePercent = 40f;

    /// <summary>How much one side of a gate is worth: the stat change it makes, hidden sides a small gamble.</summary>
    public static float GateSideValue(MathGateSub side)
    {
        if (side.IsHidden)
            return 2f;
        float change = side.ApplyOperation(GateJudgePercent) - GateJudgePercent;
        return 10f * MathF.Sign(change) + change;
    }

    private void CollectGate(RoadManager roads, Tracked t, bool worseSide)
    {
        if (t.Source is not MathGate gate || !gate.IsUsable)
            return;
        MathGateSub[] sides = gate.MathGateSubs;
        for (int s = 0; s < sides.Length; s++)
        {
            MathGateSub side = sides[s];
            if (side == null || side.IsDestroyed)
                continue;
            float value = GateSideValue(side);
            AddAtPosition(roads, t.Distance, side.Transform.Position, gate.GateWidth * 0.5f, AutopilotTargetKind.GateSide, worseSide ? -value : value);
        }
    }

    /// <summary>Worth of the cheapest lane of a mini-game; dearer lanes get less in proportion.</summary>
    public const float CheapestLaneValue = 60f;

    private void CollectLanes(Tracked t, float distance, float end)
    {
        if (t.Source is not RopeMiniGame rope || rope.IsDestroyed)
            return;
        if (rope.GameAreaEndDistance < distance || rope.GameAreaStartDistance > end)
            return;
        BowCreatorPlatform[] lanes = rope.bowCreatorPlatforms;
        int n = lanes.Length;
        if (n == 0)
            return;
        float cheapest = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            if (lanes[i] != null && !lanes[i].IsHidden)
                cheapest = MathF.Min(cheapest, Remaining(lanes[i]));
        }

        if (cheapest == float.MaxValue)
            return;
        for (int i = 0; i < n; i++)
        {
            BowCreatorPlatform lane = lanes[i];
            if (lane == null || lane.IsHidden)
                continue;
            // The mini-game splits its road evenly between the lanes, left to right.
            float centre = -1f + (2f * i + 1f) / n;
            float value = CheapestLaneValue * MathF.Max(cheapest, 1f) / MathF.Max(Remaining(lane), 1f);
            Append(new AutopilotTarget(AutopilotTargetKind.Lane, MathF.Max(rope.GameAreaStartDistance, distance), centre, 1f / n, value));
        }
    }

    private static float Remaining(BowCreatorPlatform lane) => MathF.Max(lane.ResourcePrice - lane.TransferredResource, 0f);

    private void Append(in AutopilotTarget target)
    {
        if (_targetCount == _targets.Length)
            Array.Resize(ref _targets, _targets.Length * 2);
        _targets[_targetCount++] = target;
    }

    private void CollectBlock(RoadManager roads, Tracked t)
    {
        if (t.Source is not PreEndingRoadBreakable block)
            return;
        if (block.IsAlive)
        {
            // The weakest standing block is where the arrows get through first.
            float value = 6f + 30f / MathF.Max(1f, block.CurrentHealth);
            AddAtPosition(roads, t.Distance, block.Transform.Position, block.objectWidth * 0.5f, AutopilotTargetKind.ShootAt, value);
            return;
        }

        PreEndingRoadCollectable? pile = block.finishRoadCollectable;
        if (pile != null && !pile.IsDestroyed && pile.IsActive && !pile.IsRewardGiven)
            AddAtPosition(roads, t.Distance, pile.Transform.Position, block.objectWidth * 0.5f, AutopilotTargetKind.Pickup, 15f);
    }

    private void CollectColliders(RoadManager roads, Tracked t, AutopilotTargetKind kind, float value)
    {
        _colliders.Clear();
        t.Source.GetComponentsInChildren(_colliders);
        if (_colliders.Count == 0)
        {
            AddAtPosition(roads, t.Distance, t.Source.Transform.Position, 0.5f, kind, value);
            return;
        }

        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider c = _colliders[i];
            if (!c.Enabled || !c.GameObject.ActiveInHierarchy)
                continue;
            Bounds b = c.WorldBounds;
            RoadBase.RoadPoint p = roads.GetRoadPoint(t.Distance, 0f);
            Vector3 e = b.Size * 0.5f;
            float halfMetres = MathF.Abs(e.X * p.Right.X) + MathF.Abs(e.Z * p.Right.Z);
            float alongMetres = MathF.Abs(e.X * p.Forward.X) + MathF.Abs(e.Z * p.Forward.Z);
            float along = Vector3.Dot(b.Center - p.Position, p.Forward);
            Add(roads, t.Distance + along - alongMetres, b.Center, p, halfMetres, kind, value);
        }
    }

    private void AddAtPosition(RoadManager roads, float distance, Vector3 position, float halfMetres, AutopilotTargetKind kind, float value)
    {
        RoadBase.RoadPoint p = roads.GetRoadPoint(distance, 0f);
        Add(roads, distance, position, p, halfMetres, kind, value);
    }

    private void Add(RoadManager roads, float distance, Vector3 position, in RoadBase.RoadPoint p, float halfMetres, AutopilotTargetKind kind, float value)
    {
        float half = p.RoadWidth > 1e-3f ? p.RoadWidth * 0.5f : 1f;
        float offset = Vector3.Dot(position - p.Position, p.Right) / half;
        Append(new AutopilotTarget(kind, distance, offset, halfMetres / half, value));
    }

    private enum TrackedKind
    {
        Obstacle,
        SpeedBand,
        Enemy,
        Block,
        Gate,
        Perk,
        MiniGameItem,
        MiniGame,
    }

    /// <summary>An object of the level; <c>Slip</c> marks one a casual player gets wrong (worse gate side, item ignored).</summary>
    private readonly record struct Tracked(Component Source, TrackedKind Kind, float Distance, bool Slip = false);
}
