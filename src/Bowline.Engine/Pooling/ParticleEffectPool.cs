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
            GameObject go = _world.Instantiate(template);
            go.Transform.SetPositionAndRotation(position, rotation);
            ParticleSystem? root = go.GetComponent<ParticleSystem>();
            if (root == null)
                return null;
            effect = go.AddComponent<PooledParticleEffect>();
            effect.Bind(this, template, root);
        }
        else
        {
            effect.Transform.SetPositionAndRotation(position, rotation);
            effect.GameObject.SetActive(true);
        }

        effect.PlayAll();
        return effect.Root;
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
