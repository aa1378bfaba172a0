namespace Bowline.Engine.Tweening;

/// <summary>A tween of one value between a start read when it starts and an end value.</summary>
public sealed class Tweener : Tween
{
}
