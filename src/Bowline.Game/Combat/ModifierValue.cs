/*
 * Computes a float from a base value by running it through a list of modifiers, each result
 * feeding the next. Adding a modifier, clearing the list, setting the base or calling Update
 * recomputes the total, which is cached in FinalValue and announced when it changes. Modifiers
 * hold no link back to their owner, so killing one or changing its value shows only at the next
 * recompute. Timed modifiers expire only inside Update, so the owner has to keep calling it.
 */
using Bowline.Engine;
using Bowline.Engine.Mathematics;

namespace Bowline.Game.Combat;

/// <summary>
/// A float with a base value and an ordered list of add/multiply modifiers. Modifiers apply in
/// the order they were added, so +5 then x2 differs from x2 then +5.
/// </summary>
public sealed class ModifierValue
{
    public enum Operation
    {
        Add = 0,
        Multiply = 1,
    }

    private readonly List<ModifierBase> _modifiers = new();

    public ModifierValue(float initialValue)
    {
        BaseValue = initialValue;
        FinalValue = initialValue;
    }

    public float BaseValue { get; private set; }

    public float FinalValue { get; private set; }

    /// <summary>
    /// Rounds down rather than towards zero: 2.9 gives 2 and -0.5 gives -1.
    /// </summary>
    public int FinalValueAsInt => (int)MathF.Floor(FinalValue);

    /// <summary>Modifiers in the order they were added, killed ones included until the next update.</summary>
    public IReadOnlyList<ModifierBase> Modifiers => _modifiers;

    /// <summary>
    /// Carries the new final value, and is raised only when a recompute moves it by more than the
    /// approximate-equality tolerance.
    /// </summary>
    public event Action<float>? OnValueChanged;

    public void SetBaseValue(float baseValue)
    {
        BaseValue = baseValue;
        UpdateFinalValue();
    }

    public ModifierBase AddModifier(Operation operation, float? operationValue = null) =>
        CreateModifierInternal(new StandardModifier(operation, operationValue));

    /// <summary>A modifier that ends <paramref name="duration"/> seconds of <paramref name="clock"/> from now.</summary>
    public ModifierBase AddTimedModifier(Operation operation, float? operationValue, float duration, GameTime clock) =>
        CreateModifierInternal(new TimedModifier(operation, operationValue, duration, clock));

    public void KillAllModifiers()
    {
        _modifiers.Clear();
        UpdateFinalValue();
    }

    /// <summary>Once per frame from the owner: lets modifiers expire, drops the killed ones, recomputes.</summary>
    public void Update()
    {
        for (int i = 0; i < _modifiers.Count; i++)
            _modifiers[i].OnUpdate();
        // Walks backwards so that removing an entry does not shift the ones still to be checked.
        for (int i = _modifiers.Count - 1; i >= 0; i--)
        {
            if (_modifiers[i].KillFlag)
                _modifiers.RemoveAt(i);
        }

        UpdateFinalValue();
    }

    private ModifierBase CreateModifierInternal(ModifierBase modifier)
    {
        _modifiers.Add(modifier);
        UpdateFinalValue();
        return modifier;
    }

    private void UpdateFinalValue()
    {
        // Starts from the base each time, so nothing accumulates: base 10 with +5 then x2 gives
        // 30, with x2 then +5 gives 25.
        float value = BaseValue;
        for (int i = 0; i < _modifiers.Count; i++)
            value = _modifiers[i].ApplyModifier(value);
        if (Mathf.Approximately(value, FinalValue))
            return;
        // Stored before the event, so a handler reading FinalValue sees the new value.
        FinalValue = value;
        OnValueChanged?.Invoke(value);
    }

    public abstract class ModifierBase
    {
        protected ModifierBase(Operation operationType, float? operationValue)
        {
            OperationType = operationType;
            // Without a value the modifier starts neutral (0 for add, 1 for multiply) and changes
            // nothing until ChangeOperationValue is called.
            OperationValue = operationValue ?? NeutralValue(operationType);
        }

        public Operation OperationType { get; }

        public float OperationValue { get; private set; }

        public bool KillFlag { get; private set; }

        public virtual void OnUpdate()
        {
        }

        /// <summary>Takes effect at the owner's next recompute.</summary>
        public void ChangeOperationValue(float operationValue) => OperationValue = operationValue;

        public void ResetOperationValue() => OperationValue = NeutralValue(OperationType);

        /// <summary>
        /// Only marks the modifier: it is skipped from the next recompute on and leaves the list in
        /// the next Update.
        /// </summary>
        public void Kill() => KillFlag = true;

        public float ApplyModifier(float value)
        {
            if (KillFlag)
                return value;
            return OperationType == Operation.Multiply ? OperationValue * value : OperationValue + value;
        }

        private static float NeutralValue(Operation operation) => operation == Operation.Multiply ? 1f : 0f;
    }

    public sealed class StandardModifier : ModifierBase
    {
        public StandardModifier(Operation operationType, float? operationValue)
            : base(operationType, operationValue)
        {
        }
    }

    public sealed class TimedModifier : ModifierBase
    {
        private readonly GameTime _clock;
        private readonly float _endTime;

        public TimedModifier(Operation operationType, float? operationValue, float duration, GameTime clock)
            : base(operationType, operationValue)
        {
            _clock = clock;
            // The end is fixed on the clock at creation, so changing the operation value later
            // does not extend it.
            _endTime = clock.TimeSinceStart + duration;
        }

        public override void OnUpdate()
        {
            if (_clock.TimeSinceStart >= _endTime)
                Kill();
        }
    }
}
