using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Physics;
using Bowline.Game.GameFlow;
using Bowline.Game.Runner;

namespace Bowline.Game.Combat;

/// <summary>
/// The area damage of an exploding arrow: blocks take it rounded, mini-game items, perk banners
/// and enemies take it whole. At most <see cref="MaxTargets"/> colliders are affected per
/// explosion, into a buffer kept here so explosions allocate nothing. One per world.
/// </summary>
public sealed class ArrowExplosions
{
    public const int MaxTargets = 12;

    private readonly World _world;
    private readonly Collider[] _hits = new Collider[MaxTargets];

    private ArrowExplosions(World world) => _world = world;

    public static ArrowExplosions Of(World world)
    {
        ArrowExplosions? explosions = world.GetService<ArrowExplosions>();
        if (explosions == null)
        {
            explosions = new ArrowExplosions(world);
            world.SetService(explosions);
        }

        return explosions;
    }

    public void Explode(Vector3 worldPosition, float radius, int layerMask, float damage, QueryTriggerInteraction triggers)
    {
        int count = _world.Physics.OverlapSphereNonAlloc(worldPosition, radius, _hits, layerMask, triggers);
        for (int i = 0; i < count; i++)
        {
            Collider collider = _hits[i];
            _hits[i] = null!;
            if (collider == null)
                continue;
            GameObject go = collider.GameObject;
            IPreEndingBreakable? breakable = go.GetComponentInParent<IPreEndingBreakable>();
            if (breakable != null)
            {
                breakable.TakeDamage((int)MathF.Round(damage, MidpointRounding.ToEven));
                continue;
            }

            IAreaDamageTarget? target = AreaDamageTargets.Find(go, AreaDamageTargetKind.MiniGameItem);
            if (target == null && go.Layer == TagsAndLayers.PerkItemItemLayerIndex)
                target = AreaDamageTargets.Find(go, AreaDamageTargetKind.PerkItem);
            if (target == null && go.Layer == TagsAndLayers.EnemyLayerIndex)
                target = AreaDamageTargets.Find(go, AreaDamageTargetKind.Enemy);
            target?.ApplyAreaDamage(damage);
        }
    }
}
