using System.Numerics;
using Bowline.Engine.Rendering;

namespace Bowline.Engine.Pooling;

/// <summary>
/// Reuses one-shot particle bursts built from a template: a finished burst is hidden and handed
/// out again instead of being destroyed and built anew, so frequent effects (an explosion per
/// arrow hit) allocate nothing once warm. One pool per world.
/// </summary>
public sealed class ParticleEffectPool
{
    private readonly World _world;
    private readonly Dictionary<ObjectTemplate, Stack<PooledParticleEffect>> _free = new();
    private readonly Dictionary<ObjectTemplate, int> _made = new();

    private ParticleEffectPool(World world) => _world = world;

    public static ParticleEffectPool Of(World world)
    {
        ParticleEffectPool? pool = world.GetService<ParticleEffectPool>();
        if (pool == null)
        {
            pool = new ParticleEffectPool(world);
            world.SetService(pool);
        }

        return pool;
    }

    /// <summary>Bursts of a template waiting to be reused.</summary>
    public int FreeCount(ObjectTemplate template) => _free.TryGetValue(template, out Stack<PooledParticleEffect>? s) ? s.Count : 0;

    /// <summary>Bursts of a template built so far (waiting, playing, or destroyed with their level).</summary>
    public int MadeCount(ObjectTemplate template) => _made.TryGetValue(template, out int n) ? n : 0;

    /// <summary>
    /// Builds hidden bursts of <paramref name="template"/> ahead of need, up to
    /// <paramref name="count"/> built in all but at most <paramref name="budget"/> now, so the
    /// first hits of a level reuse them instead of building. Returns how many it built.
    /// </summary>
    public int Prewarm(ObjectTemplate template, int count, int budget = int.MaxValue)
    {
        int built = 0;
        while (built < budget && MadeCount(template) < count)
        {
            PooledParticleEffect? effect = Build(template, Vector3.Zero, Quaternion.Identity, out GameObject go);
            built++;
            if (effect == null)
            {
                // Not a burst: nothing to keep for later.
                _world.Destroy(go);
                break;
            }

            Return(effect);
        }

        return built;
    }

    /// <summary>
    /// Places a burst of <paramref name="template"/> and plays its root system and the systems of its
    /// direct children once. Returns the root system, or null when the template has none (the built
    /// object is then left where it is, as a plain instance).
    /// </summary>
    public ParticleSystem? Play(ObjectTemplate template, Vector3 position, Quaternion rotation)
    {
        PooledParticleEffect? effect = TakeFree(template);
        if (effect == null)
        {
            effect = Build(template, position, rotation, out _);
            if (effect == null)
                return null;
        }
        else
        {
            effect.Transform.SetPositionAndRotation(position, rotation);
            effect.GameObject.SetActive(true);
        }

        effect.PlayAll();
        return effect.Root;
    }

    private PooledParticleEffect? Build(ObjectTemplate template, Vector3 position, Quaternion rotation, out GameObject go)
    {
        go = _world.Instantiate(template);
        go.Transform.SetPositionAndRotation(position, rotation);
        _made[template] = MadeCount(template) + 1;
        ParticleSystem? root = go.GetComponent<ParticleSystem>();
        if (root == null)
            return null;
        PooledParticleEffect effect = go.AddComponent<PooledParticleEffect>();
        effect.Bind(this, template, root);
        return effect;
    }

    internal void Return(PooledParticleEffect effect)
    {
        effect.GameObject.SetActive(false);
        if (!_free.TryGetValue(effect.Template!, out Stack<PooledParticleEffect>? stack))
        {
            stack = new Stack<PooledParticleEffect>();
            _free[effect.Template!] = stack;
        }

        stack.Push(effect);
    }

    private PooledParticleEffect? TakeFree(ObjectTemplate template)
    {
        if (!_free.TryGetValue(template, out Stack<PooledParticleEffect>? stack))
            return null;
        while (stack.Count > 0)
        {
            PooledParticleEffect e = stack.Pop();
            if (!e.IsDestroyed && !e.GameObject.IsDestroyed)
                return e;
        }

        return null;
    }
}
