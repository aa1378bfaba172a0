using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Pooling;
using Bowline.Game.GameFlow;
using Bowline.Game.Presentation;

namespace Bowline.Game.Combat;

/// <summary>
/// A bow's shooter: every fire interval it takes arrows from its own pool, places them at its
/// fire point and lets them fly along its forward; multi shot doubles the middle arrow side by
/// side across the bow, triple shot adds two arrows turned either way about the bow's forward.
/// </summary>
[SuppressMessage("Design", "CA1001", Justification = "A component ends in OnDestroy, which clears its pool.")]
public class ProjectileThrower : Behaviour
{
    public ObjectTemplate? arrowTemplate;

    /// <summary>In the thrower's local space; the bow moves it onto its model.</summary>
    public Vector3 firePoint;

    /// <summary>Hit bursts the world keeps ready for the first hits of a level; arrows hit in quick runs.</summary>
    public const int ExplosionsKept = 8;

    public bool collectionCheck = true;
    public int defaultCapacity = 20;
    public int maxCapacity = 50;

    private ObjectPool<Projectile>? _pool;

    // Every arrow this thrower made, so arrows still in flight go with it when it is destroyed.
    private readonly List<Projectile> _createdArrows = new();
    private float _timer;
    private bool _explosionsWarm;
    private float _midShotSpacingDistance;
    private float _maxAngleArc;
    private bool _isMainPlayerBowThrower;

    public bool IsInitialized { get; private set; }

    public bool IsActive { get; private set; }

    public ProjectileThrowerStats? Stats { get; private set; }

    public bool IsTripleShot { get; private set; }

    public bool IsMultiShot { get; private set; }

    /// <summary>How many hits each new arrow survives (1: its first hit ends it).</summary>
    public int PenetrationCount { get; set; } = 1;

    public float ProjectileTravelSpeed { get; set; }

    public float Timer => _timer;

    public bool IsMainPlayerBowThrower => _isMainPlayerBowThrower;

    /// <summary>Arrows created and not destroyed by the pool (in flight plus kept).</summary>
    public int PooledArrowCount => _pool?.CountAll ?? 0;

    public event Action<Projectile>? OnShoot;

    /// <summary>Arrows one volley takes with the shot perks the bow has now.</summary>
    public int ArrowsPerVolley => (IsMultiShot ? 2 : 1) + (IsTripleShot ? 2 : 0);

    /// <summary>
    /// Arrows this bow can have out at once with its current rate, range, speed and shot perks:
    /// the volleys fired while the first is still flying, plus one. A new perk raises it, and the
    /// pool grows towards it a few arrows a frame.
    /// </summary>
    public int ArrowsToKeep
    {
        get
        {
            if (Stats == null)
                return 0;
            float flight = ProjectileTravelSpeed > 0f ? Stats.Range.FinalValue / ProjectileTravelSpeed : 0f;
            float interval = MathF.Max(Stats.Rate.FinalValue, 0.01f);
            int volleys = (int)MathF.Min(flight / interval, maxCapacity) + 1;
            return Math.Min(Math.Max(1, maxCapacity), volleys * ArrowsPerVolley);
        }
    }

    /// <summary>Makes up to <paramref name="budget"/> arrows towards <see cref="ArrowsToKeep"/> ahead of the volleys that need them; returns how many it made.</summary>
    public int WarmPool(int budget)
    {
        if (_pool == null || budget <= 0)
            return 0;
        int target = Math.Min(ArrowsToKeep, _pool.CountAll + budget);
        return _pool.Prewarm(target);
    }

    private void WarmWithinBudget()
    {
        ArrowWarmBudget budget = ArrowWarmBudget.Of(World);
        int made = PooledArrowCount;
        int volley = Math.Min(ArrowsPerVolley, ArrowsToKeep);
        bool urgent = made < volley;
        int allowed = budget.Allowance(World.Time.FrameCount, urgent);
        if (urgent)
            allowed = Math.Min(allowed, volley - made);
        if (allowed > 0)
            budget.Spend(WarmPool(allowed));
        if (!urgent && IsPoolWarm)
            WarmExplosions(budget);
    }

    // The first hits of a level would build their bursts; the arrows' own template says which.
    private void WarmExplosions(ArrowWarmBudget budget)
    {
        ObjectTemplate? burst = _createdArrows.Count > 0 ? _createdArrows[0].explosionParticle : null;
        if (burst == null)
        {
            _explosionsWarm = true;
            return;
        }

        // A burst costs about what a frame's budget of arrows does: one a frame, in a frame of its own.
        int allowed = budget.Allowance(World.Time.FrameCount, false);
        ParticleEffectPool effects = ParticleEffectPool.Of(World);
        if (allowed >= ArrowWarmBudget.ArrowsPerFrame)
            budget.Spend(effects.Prewarm(burst, ExplosionsKept, 1) * ArrowWarmBudget.ArrowsPerFrame);
        _explosionsWarm = effects.MadeCount(burst) >= ExplosionsKept;
    }

    /// <summary>Whether the pool holds as many arrows as <see cref="ArrowsToKeep"/>.</summary>
    public bool IsPoolWarm => _pool == null || _pool.CountAll >= ArrowsToKeep;

    public void Initialize(float powerBaseFactor, float rateBaseFactor, float rangeBaseFactor, bool isMainBow)
    {
        GameConfigs c = GameConfigs.Instance;
        _isMainPlayerBowThrower = isMainBow;
        ProjectileTravelSpeed = c.ProjectileTravelSpeed;
        Stats = new ProjectileThrowerStats(
            powerBaseFactor, c.ProjectileMinPowerDamage, c.ProjectileMaxPowerDamage,
            rateBaseFactor, c.ProjectileMinRateInterval, c.ProjectileMaxRateInterval,
            rangeBaseFactor, c.ProjectileMinRangeDistance, c.ProjectileMaxRangeDistance);
        _timer = Stats.Rate.FinalValue;
        _pool = new ObjectPool<Projectile>(CreateProjectile, OnGetProjectile, OnReleaseProjectile, OnDestroyProjectile,
            collectionCheck, defaultCapacity, Math.Max(1, maxCapacity));
        _midShotSpacingDistance = c.ProjectileSpacingDistanceOnMidShot;
        _maxAngleArc = c.ProjectileMaxAngleArcOnTripleShot;
        IsInitialized = true;
    }

    public void SetActiveState(bool isActive)
    {
        if (IsActive == isActive)
            return;
        IsActive = isActive;
    }

    public void SetTripleShot(bool enabled) => IsTripleShot = enabled;

    public void SetMultiShot(bool enabled) => IsMultiShot = enabled;

    protected override void Update()
    {
        // Only bows that shoot: a bow standing by (a reward on show, a squad held back) may never need arrows.
        if (IsActive && IsInitialized && (!IsPoolWarm || !_explosionsWarm))
            WarmWithinBudget();
        if (!IsActive || !GameConfigs.Instance.EnableProjectileThrower)
            return;
        if (_timer <= 0f)
            return;
        _timer -= World.Time.DeltaTime;
        if (_timer <= 0f)
            ShootVolley();
    }

    private void ShootVolley()
    {
        ShootMiddleArrows();
        if (IsTripleShot)
            ShootSideArrows();
        _timer = Stats!.Rate.FinalValue;
        if (_isMainPlayerBowThrower)
            PlayShootSound();
    }

    private void ShootMiddleArrows()
    {
        int count = IsMultiShot ? 2 : 1;
        for (int i = 0; i < count; i++)
        {
            Projectile? arrow = TakeArrow();
            if (arrow == null)
                return;

            // Side by side across the bow, wherever the road has turned it.
            Transform t = arrow.Transform;
            t.Position += Transform.Right * ((i - (count - 1) * 0.5f) * _midShotSpacingDistance);
            OnShoot?.Invoke(arrow);
        }
    }

    private void ShootSideArrows()
    {
        Quaternion q = Quat.AngleAxis(_maxAngleArc, Vec.Up);
        if (!ShootTurnedArrow(q))
            return;
        ShootTurnedArrow(Quat.Inverse(q));
    }

    private bool ShootTurnedArrow(Quaternion turn)
    {
        Projectile? arrow = TakeArrow();
        if (arrow == null)
            return false;
        // The arrow starts turned like the bow, so the fan opens about the bow's own forward.
        Transform t = arrow.Transform;
        t.Rotation = t.Rotation * turn;
        arrow.SetTravelDirection(t.Forward);
        OnShoot?.Invoke(arrow);
        return true;
    }

    private Projectile? TakeArrow()
    {
        if (_pool == null)
            return null;
        Projectile arrow = _pool.Get();
        return arrow.IsDestroyed || arrow.GameObject.IsDestroyed ? null : arrow;
    }

    // Squad bows shoot silently: one sound per volley of the player's own bow.
    private static void PlayShootSound() => AudioManager.PlaySound(SoundID.Shoot, false);

    private Vector3 FirePointInWorld => Transform.TransformPoint(firePoint);

    private Projectile CreateProjectile()
    {
        GameObject go = arrowTemplate != null ? World.Instantiate(arrowTemplate) : new GameObject("Arrow", World);
        go.Transform.SetPositionAndRotation(FirePointInWorld, Quaternion.Identity);
        Projectile arrow = go.GetComponent<Projectile>() ?? go.AddComponent<Projectile>();
        arrow.Initialize();
        arrow.SetPool(_pool);
        _createdArrows.Add(arrow);
        return arrow;
    }

    private void OnGetProjectile(Projectile arrow)
    {
        if (arrow.IsDestroyed || arrow.GameObject.IsDestroyed)
            return;
        // Turned like the bow: the arrow points where it flies.
        Transform t = arrow.Transform;
        t.SetPositionAndRotation(FirePointInWorld, Transform.Rotation);
        t.LocalScale = Vector3.One;
        arrow.GameObject.SetActive(true);
        float speed = ProjectileTravelSpeed;
        arrow.Prepare(Stats!.Power.FinalValue, PenetrationCount, speed, Transform.Forward, Stats.Range.FinalValue);
    }

    private static void OnReleaseProjectile(Projectile arrow)
    {
        if (!arrow.GameObject.IsDestroyed)
            arrow.GameObject.SetActive(false);
    }

    private void OnDestroyProjectile(Projectile arrow)
    {
        _createdArrows.Remove(arrow);
        if (!arrow.GameObject.IsDestroyed)
            Destroy(arrow.GameObject);
    }

    protected override void OnDestroy()
    {
        _pool?.Clear();
        for (int i = 0; i < _createdArrows.Count; i++)
        {
            Projectile arrow = _createdArrows[i];
            arrow.SetPool(null);
            if (!arrow.GameObject.IsDestroyed)
                Destroy(arrow.GameObject);
        }

        _createdArrows.Clear();
        Stats?.ResetEvents();
        OnShoot = null;
        base.OnDestroy();
    }
}
