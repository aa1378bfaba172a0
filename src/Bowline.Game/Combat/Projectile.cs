/*
 * Moves an arrow each frame and raycasts the segment it just covered, so fast arrows do not skip
 * thin targets. A thrower's pool calls Prepare for every flight, and the perk setters come after
 * it because Prepare clears the explosive state. Update then checks expiry, moves, and passes the
 * segment to CheckHit, which lets ApplyHit deliver the value and decides whether the arrow flies
 * on. Range running out, the last hit and a bullet blocker all end in Kill, which explodes if set
 * to and returns the arrow to its pool or destroys it.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Debugging;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Physics;
using Bowline.Engine.Pooling;
using Bowline.Engine.Rendering;
using Bowline.Game.GameFlow;
using Bowline.Game.Runner;

namespace Bowline.Game.Combat;

/// <summary>
/// One arrow: flies straight at constant speed, casts one ray over each frame's movement, hands
/// its value to what it hit, survives a set number of hits, may explode when it ends, and goes
/// back to its thrower's pool.
/// </summary>
public class Projectile : Behaviour
{
    /// <summary>The layers an arrow can hit; obstacles, the player and the default layer are not among them.</summary>
    public static readonly int Flags =
        TagsAndLayers.MaskOf(TagsAndLayers.MathGateLayerIndex)
        | TagsAndLayers.MaskOf(TagsAndLayers.PreEndingBreakableLayerIndex)
        | TagsAndLayers.MaskOf(TagsAndLayers.MiniGameItemLayerIndex)
        | TagsAndLayers.MaskOf(TagsAndLayers.BulletBlockerLayerIndex)
        | TagsAndLayers.MaskOf(TagsAndLayers.PerkItemItemLayerIndex)
        | TagsAndLayers.MaskOf(TagsAndLayers.EnemyLayerIndex);

    public ParticleSystem? fireParticle;
    public ParticleSystem? pierceParticle;
    public TrailRenderer? trailRenderer;
    public ObjectTemplate? explosionParticle;
    /// <summary>
    /// Seconds after a survived hit during which the arrow flies on without casting rays, so it can
    /// leave the target it just hit. At speed 20, 0.1 seconds covers about 2 units.
    /// </summary>
    public float sleepTimeAfterHit = 0.1f;

    private float _value;
    private int _penetrationCount;
    private float _travelSpeed;
    private Vector3 _travelDirection = Vector3.UnitZ;
    private float _timeOfDeath;
    private float _sleepTimer;
    private bool _isSleeping;
    private Vector3 _beforeTranslatePosition;
    private DebugDraw? _debugDraw;

    /// <summary>How long each frame's ray stays on the debug drawing: long enough to read as a streak.</summary>
    public const float DebugRayDuration = 0.25f;
    public const float DebugHitDuration = 0.6f;
    public static readonly Color DebugRayColor = new(0.55f, 1f, 1f);
    public static readonly Color DebugHitColor = new(1f, 0.15f, 0.15f);

    public bool IsInitialized { get; private set; }

    public bool IsActive { get; private set; }

    /// <summary>
    /// When null, Kill destroys the arrow instead of releasing it; the thrower clears it this way
    /// when it is destroyed itself.
    /// </summary>
    public ObjectPool<Projectile>? AssignedPool { get; private set; }

    public bool IsExplosive { get; private set; }

    public float AffectRadius { get; private set; }

    public float Value => _value;

    public int PenetrationCount => _penetrationCount;

    public float TravelSpeed => _travelSpeed;

    public Vector3 TravelDirection => _travelDirection;

    public float TimeOfDeath => _timeOfDeath;

    public bool IsSleeping => _isSleeping;

    public void Initialize()
    {
        DeactivateAllEffects();
        IsInitialized = true;
    }

    public void SetPool(ObjectPool<Projectile>? pool) => AssignedPool = pool;

    /// <summary>
    /// Changes the flight only, not the transform's rotation. The direction is used as given, so it
    /// should have length 1 for speed and range to hold.
    /// </summary>
    public void SetTravelDirection(Vector3 direction) => _travelDirection = direction;

    public void Prepare(float value, int penetrationCount, float travelSpeed, Vector3 travelDirection, float travelRange)
    {
        _value = value;
        _penetrationCount = penetrationCount;
        _travelSpeed = travelSpeed;
        _travelDirection = travelDirection;
        IsExplosive = false;
        AffectRadius = 0f;
        _isSleeping = false;
        _sleepTimer = 0f;
        // Range is enforced as flight time: range 30 at speed 20 gives 1.5 seconds. With zero
        // speed the arrow ends at its next update.
        _timeOfDeath = World.Time.TimeSinceStart + (travelSpeed > 0f ? travelRange / travelSpeed : 0f);
        IsActive = true;
    }

    public void SetAsFireProjectile() => fireParticle?.PlayWithChildren();

    public void SetAsPierceProjectile() => pierceParticle?.PlayWithChildren();

    public void SetAsSpeedProjectile()
    {
        if (trailRenderer != null)
        {
            // Clears old points before enabling, so a reused arrow draws no streak from its
            // previous flight.
            trailRenderer.Clear();
            trailRenderer.Enabled = true;
        }
    }

    public void SetAsExplosiveProjectile(float radius)
    {
        IsExplosive = true;
        AffectRadius = radius;
    }

    protected override void Update()
    {
        if (!IsInitialized || !IsActive)
            return;
        // Checked before moving, so an expired arrow neither travels nor hits anything in its last
        // frame.
        if (World.Time.TimeSinceStart >= _timeOfDeath)
        {
            Kill();
            return;
        }

        float dt = World.Time.DeltaTime;
        _beforeTranslatePosition = Transform.Position;
        Transform.Position = _beforeTranslatePosition + _travelDirection * (_travelSpeed * dt);

        if (_isSleeping)
        {
            _sleepTimer -= dt;
            if (_sleepTimer > 0f)
                return;
            // The frame in which the pause ends already casts its ray, over that frame's whole
            // movement.
            _isSleeping = false;
        }

        CheckHit(_beforeTranslatePosition, Transform.Position);
    }

    private void CheckHit(Vector3 from, Vector3 to)
    {
        Vector3 movement = to - from;
        float distance = movement.Length();
        // Without movement there is no direction to cast along, and the division below would fail;
        // the negated test also rejects NaN.
        if (!(distance > 1e-6f))
            return;
        bool hitSomething = World.Physics.Raycast(from, movement / distance, out RaycastHit hit, distance, Flags, QueryTriggerInteraction.Collide);
        DebugDraw debugDraw = _debugDraw ??= DebugDraw.Of(World);
        if (debugDraw.IsEnabled)
        {
            debugDraw.Line(from, hitSomething ? hit.Point : to, DebugRayColor, DebugRayDuration);
            if (hitSomething)
                debugDraw.Point(hit.Point, DebugHitColor, DebugHitDuration, 0.5f);
        }

        if (!hitSomething)
            return;

        GameObject hitObject = hit.Collider.GameObject;
        if (!ApplyHit(hitObject))
        {
            // A bullet blocker: the arrow stops here whatever hits it has left.
            Kill();
            return;
        }

        // The count includes the current hit: with 3, the first two hits let the arrow fly on and
        // the third ends it. A count of 1 or less ends at the first hit.
        int before = _penetrationCount;
        _penetrationCount--;
        if (before <= 1)
        {
            Kill();
            return;
        }

        _isSleeping = true;
        _sleepTimer = sleepTimeAfterHit;
    }

    /// <summary>Hands the value to the first receiver that applies; false for a bullet blocker.</summary>
    private bool ApplyHit(GameObject hitObject)
    {
        // Component receivers are tried before any layer test, so a gate, breakable or mini-game
        // item takes the hit even on the bullet blocker layer.
        IMathGateArrowReceiver? gate = hitObject.GetComponentInParent<IMathGateArrowReceiver>();
        if (gate != null)
        {
            // The position passed is the arrow's at the end of this frame's movement, not the
            // ray's hit point.
            gate.IncreaseGateValue(Transform.Position, _value);
            return true;
        }

        IPreEndingBreakable? breakable = hitObject.GetComponentInParent<IPreEndingBreakable>();
        if (breakable != null)
        {
            breakable.TakeDamage(RoundedValue(_value));
            return true;
        }

        IAreaDamageTarget? miniGameItem = AreaDamageTargets.Find(hitObject, AreaDamageTargetKind.MiniGameItem);
        if (miniGameItem != null)
        {
            miniGameItem.ApplyAreaDamage(_value);
            return true;
        }

        int layer = hitObject.Layer;
        if (layer == TagsAndLayers.BulletBlockerLayerIndex)
            return false;

        if (layer == TagsAndLayers.PerkItemItemLayerIndex)
        {
            IAreaDamageTarget? perkItem = AreaDamageTargets.Find(hitObject, AreaDamageTargetKind.PerkItem);
            if (perkItem != null)
            {
                perkItem.ApplyAreaDamage(_value);
                return true;
            }
        }

        if (layer == TagsAndLayers.EnemyLayerIndex)
            hitObject.GetComponentInParent<Enemy>()?.TakeDamage(_value);
        // Reached also when no receiver was found, so such an object still uses up one of the
        // arrow's hits.
        return true;
    }

    /// <summary>Whole-number damage: nearest integer, exact halves to the even neighbour (2.5 is 2, 3.5 is 4).</summary>
    public static int RoundedValue(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    /// <summary>
    /// Explodes first, while the arrow is still in place, and does so however the flight ended,
    /// including by running out of range.
    /// </summary>
    public void Kill()
    {
        if (IsExplosive)
            ExplosiveWork();
        if (AssignedPool == null)
        {
            IsActive = false;
            Destroy(GameObject);
            return;
        }

        // Effects are stopped before the release, because the thrower's pool deactivates the
        // object there.
        DeactivateAllEffects();
        IsActive = false;
        AssignedPool.Release(this);
    }

    private void ExplosiveWork()
    {
        Vector3 position = Transform.Position;
        // Explosions come often with the explosive perk: their bursts are reused, not rebuilt.
        if (explosionParticle != null)
            ParticleEffectPool.Of(World).Play(explosionParticle, position, Quaternion.Identity);

        // Uses the same layer mask as the flight ray and passes on the arrow's full value with the
        // radius.
        ArrowExplosions.Of(World).Explode(position, AffectRadius, Flags, _value, QueryTriggerInteraction.Collide);
    }

    private void DeactivateAllEffects()
    {
        if (trailRenderer != null)
        {
            trailRenderer.Clear();
            trailRenderer.Enabled = false;
        }

        // Disabling the systems is what stops their emission; a reused arrow starts plain.
        fireParticle?.StopWithChildren();
        pierceParticle?.StopWithChildren();
    }
}
