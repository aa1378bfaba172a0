using Bowline.Engine.Logging;

namespace Bowline.Engine.Rendering;

/// <summary>
/// A tiny state player: named states with a length and a loop flag, bool and trigger parameters,
/// and a normalised time that game code reads to pose its meshes. Transitions are the game's
/// business: it reads the parameters and calls <see cref="Play"/>.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _triggers = new(StringComparer.Ordinal);

    /// <summary>Multiplies how fast the current state advances.</summary>
    public float Speed { get; set; } = 1f;

    public bool UseUnscaledTime { get; set; }

    public AnimatorState? CurrentState { get; private set; }

    public string? CurrentStateName => CurrentState?.Name;

    /// <summary>0..1 through the current state; a looping state wraps, a one-shot stays at 1.</summary>
    public float NormalizedTime { get; private set; }

    /// <summary>Passes a looping state completed since it was entered.</summary>
    public int LoopCount { get; private set; }

    /// <summary>A non-looping state has reached its end.</summary>
    public bool IsFinished => CurrentState != null && !CurrentState.Loop && NormalizedTime >= 1f;

    /// <summary>Raised with (previous state name or null, new state name) when <see cref="Play"/> enters a different state.</summary>
    public event Action<string?, string>? OnStateChanged;

    public AnimatorState AddState(string name, float length, bool loop)
    {
        var state = new AnimatorState(name, length, loop);
        _states[name] = state;
        return state;
    }

    public bool HasState(string name) => _states.ContainsKey(name);

    /// <summary>Enters a state at a normalised time (replaying the current state restarts it there).</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        if (!_states.TryGetValue(stateName, out AnimatorState? state))
        {
            Log.Warning($"Animator on '{Name}' has no state '{stateName}'.");
            return;
        }

        AnimatorState? previous = CurrentState;
        CurrentState = state;
        LoopCount = 0;
        NormalizedTime = state.Loop ? Wrap(normalizedTime) : Math.Clamp(normalizedTime, 0f, 1f);
        if (previous != state)
            OnStateChanged?.Invoke(previous?.Name, state.Name);
    }

    public void SetBool(string name, bool value) => _bools[name] = value;

    public bool GetBool(string name) => _bools.TryGetValue(name, out bool v) && v;

    public void SetTrigger(string name) => _triggers[name] = true;

    public void ResetTrigger(string name)
    {
        if (_triggers.ContainsKey(name))
            _triggers[name] = false;
    }

    public bool GetTrigger(string name) => _triggers.TryGetValue(name, out bool v) && v;

    /// <summary>True once per <see cref="SetTrigger"/>: reads and resets the trigger.</summary>
    public bool ConsumeTrigger(string name)
    {
        if (!_triggers.TryGetValue(name, out bool v) || !v)
            return false;
        _triggers[name] = false;
        return true;
    }

    /// <summary>Advances the current state by <paramref name="dt"/> seconds times <see cref="Speed"/>.</summary>
    public void Advance(float dt)
    {
        AnimatorState? state = CurrentState;
        if (state == null)
            return;
        if (state.Length <= 0f)
        {
            NormalizedTime = 1f;
            return;
        }

        float t = NormalizedTime + Speed * dt / state.Length;
        if (state.Loop)
        {
            if (t >= 1f)
                LoopCount += (int)MathF.Floor(t);
            NormalizedTime = Wrap(t);
        }
        else
        {
            NormalizedTime = Math.Clamp(t, 0f, 1f);
        }
    }

    private static float Wrap(float t) => t - MathF.Floor(t);

    protected internal override void Update() => Advance(UseUnscaledTime ? World.Time.UnscaledDeltaTime : World.Time.DeltaTime);

    protected override void OnDestroy() => OnStateChanged = null;
}
