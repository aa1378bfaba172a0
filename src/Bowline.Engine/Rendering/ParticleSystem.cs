using System.Numerics;
using Bowline.Engine.Mathematics;

namespace Bowline.Engine.Rendering;

/// <summary>
/// A particle effect simulated here and only drawn by the host: continuous emission per second
/// and bursts, lifetime, speed, size and colour ranges, gravity, and colour and size over life.
/// Particles sit in a fixed array of <see cref="MaxParticles"/>; a full system drops new ones.
/// </summary>
public sealed class ParticleSystem : Behaviour, IRegistryEntry
{
    // Allocated on awake at the size the builder set (no default-sized array thrown away on resize).
    private Particle[] _particles = Array.Empty<Particle>();
    private int _maxParticles = 256;
    private int _count;
    private bool _playing;
    private float _playTime;
    private float _emitDebt;
    private bool _wasPlayed;

    int IRegistryEntry.RegistryIndex { get; set; } = -1;

    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            value = Math.Max(1, value);
            if (value == _maxParticles)
                return;
            _maxParticles = value;
            if (_particles.Length == 0)
                return;
            var resized = new Particle[value];
            _count = Math.Min(_count, value);
            Array.Copy(_particles, resized, _count);
            _particles = resized;
        }
    }

    public float StartLifetimeMin { get; set; } = 1f;

    public float StartLifetimeMax { get; set; } = 1f;

    public float StartSpeedMin { get; set; } = 5f;

    public float StartSpeedMax { get; set; } = 5f;

    public float StartSizeMin { get; set; } = 0.2f;

    public float StartSizeMax { get; set; } = 0.2f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>When true a particle's colour moves from its start colour to <see cref="EndColor"/> over its life.</summary>
    public bool ColorOverLifetime { get; set; }

    public Color EndColor { get; set; } = Color.Clear;

    /// <summary>Size at death as a multiple of the start size (1 keeps it).</summary>
    public float EndSizeMultiplier { get; set; } = 1f;

    /// <summary>Acceleration in units per second squared (in the simulation space).</summary>
    public Vector3 Gravity { get; set; }

    /// <summary>Velocity kept per second (1 no drag, 0 stops at once).</summary>
    public float Damping { get; set; } = 1f;

    public ParticleShape Shape { get; set; } = ParticleShape.Sphere;

    public float ShapeRadius { get; set; }

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ShapeAngle { get; set; } = 25f;

    /// <summary>Particles born per second while playing.</summary>
    public float EmissionRate { get; set; } = 10f;

    public bool Loop { get; set; } = true;

    /// <summary>Seconds of emission for one cycle; a non-looping system stops emitting after it.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>Start playing before the first update.</summary>
    public bool PlayOnAwake { get; set; }

    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.World;

    public bool UseUnscaledTime { get; set; }

    /// <summary>Destroy the object once a non-looping system has emitted and its last particle died.</summary>
    public bool DestroyWhenFinished { get; set; }

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or until a non-looping cycle has ended and its particles died.</summary>
    public bool IsPlaying => _playing || (_count > 0 && _wasPlayed);

    /// <summary>Emitting continuously right now.</summary>
    public bool IsEmitting => _playing;

    public int ParticleCount => _count;

    /// <summary>The live particles; valid until the next update.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>The backing array (the first <see cref="ParticleCount"/> entries are live), for hosts that prefer arrays.</summary>
    public Particle[] ParticleBuffer => _particles;

    public bool Visible => IsActiveAndEnabled && _count > 0;

    /// <summary>
    /// Sets what the system emits: <paramref name="rate"/> particles a second (at most
    /// <paramref name="maxParticles"/> alive), each one's life, speed and size drawn from the
    /// ranges, its colour going from <paramref name="startColor"/> to <paramref name="endColor"/>.
    /// </summary>
    public ParticleSystem SetEmission(float rate, int maxParticles, (float Min, float Max) lifetime, (float Min, float Max) speed, (float Min, float Max) size, Color startColor, Color endColor)
    {
        EmissionRate = rate;
        MaxParticles = maxParticles;
        StartLifetimeMin = lifetime.Min;
        StartLifetimeMax = lifetime.Max;
        StartSpeedMin = speed.Min;
        StartSpeedMax = speed.Max;
        StartSizeMin = size.Min;
        StartSizeMax = size.Max;
        StartColor = startColor;
        ColorOverLifetime = true;
        EndColor = endColor;
        return this;
    }

    /// <summary>A one-shot burst: emits as <see cref="SetEmission"/> says for <paramref name="duration"/> seconds, once.</summary>
    public ParticleSystem SetBurst(float duration, float rate, int maxParticles, (float Min, float Max) lifetime, (float Min, float Max) speed, (float Min, float Max) size, Color startColor, Color endColor)
    {
        Loop = false;
        Duration = duration;
        return SetEmission(rate, maxParticles, lifetime, speed, size, startColor, endColor);
    }

    /// <summary>Adds this system and then those on its direct children to <paramref name="systems"/>.</summary>
    public void AddWithChildren(List<ParticleSystem> systems)
    {
        systems.Add(this);
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            ParticleSystem? child = ChildSystem(i);
            if (child != null)
                systems.Add(child);
        }
    }

    /// <summary>Enables and plays the systems on the direct children, then this one.</summary>
    public void PlayWithChildren()
    {
        for (int i = 0; i < Transform.ChildCount; i++)
            ChildSystem(i)?.EnableAndPlay();
        EnableAndPlay();
    }

    /// <summary>Stops, clears and disables the systems on the direct children, then this one (a disabled system emits nothing).</summary>
    public void StopWithChildren()
    {
        for (int i = 0; i < Transform.ChildCount; i++)
            ChildSystem(i)?.StopAndDisable();
        StopAndDisable();
    }

    private ParticleSystem? ChildSystem(int index) => Transform.GetChild(index).GameObject.GetComponent<ParticleSystem>();

    private void EnableAndPlay()
    {
        Enabled = true;
        Play();
    }

    private void StopAndDisable()
    {
        Stop(true);
        Enabled = false;
    }

    public void Play()
    {
        _playing = true;
        _wasPlayed = true;
        _playTime = 0f;
        _emitDebt = 0f;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        _wasPlayed = false;
        if (clear)
            Clear();
    }

    public void Clear() => _count = 0;

    /// <summary>Spawns up to <paramref name="count"/> particles now (a burst), playing or not.</summary>
    public void Emit(int count)
    {
        if (count <= 0)
            return;
        EnsureBuffer();
        RandomSource random = World.Random.Effects;
        Matrix4x4 toWorld = Transform.LocalToWorldMatrix;
        Quaternion rotation = Transform.Rotation;
        bool world = SimulationSpace == SimulationSpace.World;
        for (int i = 0; i < count && _count < _particles.Length; i++)
        {
            SampleShape(random, out Vector3 position, out Vector3 direction);
            if (world)
            {
                position = Vector3.Transform(position, toWorld);
                direction = Vector3.Transform(direction, rotation);
            }

            float size = random.Range(StartSizeMin, StartSizeMax);
            _particles[_count++] = new Particle
            {
                Position = position,
                Velocity = direction * random.Range(StartSpeedMin, StartSpeedMax),
                StartColor = StartColor,
                Color = StartColor,
                StartSize = size,
                Size = size,
                Age = 0f,
                Lifetime = MathF.Max(1e-3f, random.Range(StartLifetimeMin, StartLifetimeMax)),
            };
        }
    }

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds (Update calls this with the frame's delta).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f)
            return;
        if (_playing)
        {
            _playTime += dt;
            float emitTime = dt;
            if (!Loop && _playTime >= Duration)
            {
                emitTime = MathF.Max(0f, dt - (_playTime - Duration));
                _playing = false;
            }

            _emitDebt += EmissionRate * emitTime;
            int n = (int)_emitDebt;
            if (n > 0)
            {
                _emitDebt -= n;
                Emit(n);
            }
        }

        Vector3 dv = Gravity * dt;
        float keep = Damping >= 1f ? 1f : MathF.Pow(Mathf.Clamp01(Damping), dt);
        for (int i = 0; i < _count; i++)
        {
            ref Particle p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }

            p.Velocity = (p.Velocity + dv) * keep;
            p.Position += p.Velocity * dt;
            float t = p.Age / p.Lifetime;
            if (ColorOverLifetime)
                p.Color = Color.LerpUnclamped(p.StartColor, EndColor, t);
            p.Size = p.StartSize * Mathf.LerpUnclamped(1f, EndSizeMultiplier, t);
        }

        if (!_playing && _count == 0 && _wasPlayed)
        {
            _wasPlayed = false;
            if (DestroyWhenFinished)
                Destroy(GameObject);
        }
    }

    private void SampleShape(RandomSource random, out Vector3 position, out Vector3 direction)
    {
        switch (Shape)
        {
            case ParticleShape.Cone:
                {
                    Vector2 disc = random.InsideUnitCircle() * ShapeRadius;
                    position = new Vector3(disc.X, disc.Y, 0f);
                    float angle = random.Range(0f, ShapeAngle) * Mathf.Deg2Rad;
                    float around = random.Range(0f, MathF.PI * 2f);
                    float s = MathF.Sin(angle);
                    direction = new Vector3(s * MathF.Cos(around), s * MathF.Sin(around), MathF.Cos(angle));
                    break;
                }

            case ParticleShape.Sphere:
                {
                    Vector3 v = random.InsideUnitSphere();
                    direction = RandomDirection(random, v);
                    position = v * ShapeRadius;
                    break;
                }

            default:
                position = Vector3.Zero;
                direction = RandomDirection(random, random.InsideUnitSphere());
                break;
        }
    }

    private static Vector3 RandomDirection(RandomSource random, Vector3 v)
    {
        while (v.LengthSquared() < 1e-6f)
            v = random.InsideUnitSphere();
        return Vector3.Normalize(v);
    }

    protected override void Start()
    {
        if (PlayOnAwake)
            Play();
    }

    protected internal override void Update() =>
        Simulate(UseUnscaledTime ? World.Time.UnscaledDeltaTime : World.Time.DeltaTime);

    // The buffer is made once the template has set MaxParticles, while the object is built, not in the frame it first emits.
    protected override void Awake() => EnsureBuffer();

    protected override void OnEnable() => RenderRegistry.Of(World).Add(this);

    protected override void OnDisable() => RenderRegistry.Of(World).Remove(this);

    private void EnsureBuffer()
    {
        if (_particles.Length == 0)
            _particles = new Particle[_maxParticles];
    }
}
