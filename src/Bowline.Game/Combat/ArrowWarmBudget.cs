using Bowline.Engine;

namespace Bowline.Game.Combat;

/// <summary>
/// How many arrows the bows of one world may make ahead of need in a frame. A full squad that
/// appears at once would otherwise fill every pool in the frame of its first volley; a few
/// arrows a frame are ready before the first volley is due. Bows still short of one volley go
/// first: the others wait for a frame in which none of those asked.
/// </summary>
public sealed class ArrowWarmBudget
{
    /// <summary>Arrows made ahead of need per frame, all bows of the world together.</summary>
    public const int ArrowsPerFrame = 3;

    private int _frame = -1;
    private int _left;
    private bool _urgentThisFrame;
    private bool _urgentLastFrame;

    /// <summary>The world's budget, made on first use.</summary>
    public static ArrowWarmBudget Of(World world)
    {
        ArrowWarmBudget? budget = world.GetService<ArrowWarmBudget>();
        if (budget == null)
        {
            budget = new ArrowWarmBudget();
            world.SetService(budget);
        }

        return budget;
    }

    /// <summary>
    /// How many arrows a bow may make now. <paramref name="urgent"/>: the bow has not yet got
    /// the arrows of one volley.
    /// </summary>
    public int Allowance(int frame, bool urgent)
    {
        if (frame != _frame)
        {
            _urgentLastFrame = _urgentThisFrame;
            _urgentThisFrame = false;
            _frame = frame;
            _left = ArrowsPerFrame;
        }

        if (urgent)
        {
            _urgentThisFrame = true;
            return _left;
        }

        return _urgentLastFrame || _urgentThisFrame ? 0 : _left;
    }

    public void Spend(int arrows) => _left = Math.Max(0, _left - arrows);
}
