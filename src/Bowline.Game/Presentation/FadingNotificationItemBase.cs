using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Game.GameFlow;

namespace Bowline.Game.Presentation;

/// <summary>
/// One floating text: moves from its start to its end along the motion curve while fading,
/// then calls back and deactivates, which returns it to the creator's pool.
/// </summary>
public abstract class FadingNotificationItemBase : Behaviour
{
    /// <summary>Maps time 0..1 to motion 0..1; null moves linearly.</summary>
    public ConfigCurve? motionCurve;

    public float motionDuration = 1f;

    protected Vector3 _from;
    protected Vector3 _to;
    protected float _startTime;
    protected Action? _onComplete;

    public abstract CreationSpace Space { get; }

    public bool IsAlive => GameObject.ActiveSelf;

    public void StartNotification(Vector3 from, Vector3 to, string text, Action? onComplete)
    {
        _from = from;
        _to = to;
        _startTime = (float)World.Time.Time;
        _onComplete = onComplete;
        PostStartNotification(text);
    }

    protected override void Update()
    {
        float duration = MathF.Max(0f, motionDuration);
        float elapsed = (float)World.Time.Time - _startTime;
        if (elapsed <= duration)
        {
            float t = duration > 0f ? Math.Clamp(elapsed / duration, 0f, 1f) : 1f;
            float f = motionCurve != null ? motionCurve.Evaluate(t) : t;
            OnUpdate(Math.Clamp(f, 0f, 1f));
            return;
        }

        Action? done = _onComplete;
        _onComplete = null;
        done?.Invoke();
        GameObject.SetActive(false);
    }

    /// <summary>Colours the text of this showing; the next showing starts from the template's colour again.</summary>
    public virtual void SetTextColor(Color color)
    {
    }

    protected abstract void OnUpdate(float motionFactor);

    protected abstract void PostStartNotification(string text);

    internal void Collect()
    {
        _onComplete = null;
        GameObject.SetActive(false);
    }
}
