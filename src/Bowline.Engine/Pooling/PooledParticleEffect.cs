using Bowline.Engine.Rendering;

namespace Bowline.Engine.Pooling;

/// <summary>Sits on a burst of a <see cref="ParticleEffectPool"/> and gives it back once every system has finished.</summary>
public sealed class PooledParticleEffect : Behaviour
{
    private readonly List<ParticleSystem> _systems = new();
    private ParticleEffectPool? _pool;

    public ObjectTemplate? Template { get; private set; }

    public ParticleSystem? Root { get; private set; }

    internal void Bind(ParticleEffectPool pool, ObjectTemplate template, ParticleSystem root)
    {
        _pool = pool;
        Template = template;
        Root = root;
        _systems.Clear();
        root.AddWithChildren(_systems);
    }

    internal void PlayAll()
    {
        // Children first, then the root, as a burst played in place would.
        for (int i = 1; i < _systems.Count; i++)
            PlayOne(_systems[i]);
        if (Root != null)
            PlayOne(Root);
    }

    protected internal override void LateUpdate()
    {
        if (_pool == null)
            return;
        for (int i = 0; i < _systems.Count; i++)
        {
            if (_systems[i].IsPlaying)
                return;
        }

        _pool.Return(this);
    }

    private static void PlayOne(ParticleSystem system)
    {
        system.DestroyWhenFinished = false;
        system.Enabled = true;
        system.Play();
    }
}
