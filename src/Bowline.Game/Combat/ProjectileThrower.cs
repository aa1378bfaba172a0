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

    public bool collectionCheck = true;
    public int defaultCapacity = 20;
    public int maxCapacity = 50;

    private ObjectPool<Projectile>? _pool;

    // Every arrow this thrower made, so arrows still in flight go with it when it is destroyed.
    private readonly List<Projectile> _createdArrows = new();
    private float _timer;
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
        if (!IsActive || !GameConfigs.Instance.EnableProjectileThrower)
            return;
        if (_timer <= 0f)
            return;
        _timer -= Time.DeltaTime;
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
