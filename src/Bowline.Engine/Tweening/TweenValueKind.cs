namespace Bowline.Engine.Tweening;

/// <summary>What a <see cref="Tweener"/> animates and how it turns progress into a value.</summary>
internal enum TweenValueKind
{
    /// <summary>No value: a delayed call or a callback on a sequence's timeline.</summary>
    None,
    Float,
    Vector3,
    Color,
    Quaternion,

    /// <summary>An Euler offset turned on top of the start rotation, so a full turn is not lost.</summary>
    RotateBy,

    /// <summary>Random offsets around the start that fade out and land back on it.</summary>
    Shake,

    /// <summary>Out by the punch and back to the start.</summary>
    Punch,
}
