namespace Bowline.Engine.Tweening;

/// <summary>Tweens on a timeline: appended one after another, joined to the last one, or inserted at a time.</summary>
public sealed class Sequence : Tween
{
    public Sequence Append(Tween tween) => throw new NotImplementedException();

    /// <summary>Starts together with the last appended tween.</summary>
    public Sequence Join(Tween tween) => throw new NotImplementedException();

    public Sequence Insert(float atPosition, Tween tween) => throw new NotImplementedException();

    public Sequence AppendInterval(float seconds) => throw new NotImplementedException();

    public Sequence AppendCallback(Action callback) => throw new NotImplementedException();

    public Sequence InsertCallback(float atPosition, Action callback) => throw new NotImplementedException();
}
