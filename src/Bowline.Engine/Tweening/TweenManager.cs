using System.Numerics;
using Bowline.Engine.Mathematics;

namespace Bowline.Engine.Tweening;

/// <summary>Runs the tweens, sequences and delayed calls of one world.</summary>
public sealed class TweenManager
{
    private readonly World _world;

    internal TweenManager(World world)
    {
        _world = world;
    }

    internal World World => _world;

    /// <summary>The ease of tweens that set none.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    public int TweenerCapacity { get; private set; } = 200;

    public int SequenceCapacity { get; private set; } = 50;

    /// <summary>Tweens alive now (playing, paused or waiting).</summary>
    public int ActiveCount => throw new NotImplementedException();

    /// <summary>Grows the pools up front; running past capacity still works (it grows, with one warning).</summary>
    public void SetCapacity(int tweeners, int sequences) => throw new NotImplementedException();

    public Tweener To(Func<float> getter, Action<float> setter, float endValue, float duration) => throw new NotImplementedException();

    public Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) => throw new NotImplementedException();

    public Tweener To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) => throw new NotImplementedException();

    public Tweener To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) => throw new NotImplementedException();

    public Sequence Sequence() => throw new NotImplementedException();

    public Tween DelayedCall(float delay, Action callback, bool ignoreTimeScale = true) => throw new NotImplementedException();

    public int Kill(object target, bool complete = false) => throw new NotImplementedException();

    public int Complete(object target) => throw new NotImplementedException();

    public bool IsTweening(object target) => throw new NotImplementedException();

    public void KillAll() => throw new NotImplementedException();

    internal void Update(float deltaTime, float unscaledDeltaTime)
    {
    }
}
