using Bowline.Engine;

namespace Bowline.Game.GameFlow;

/// <summary>
/// Counts what happened during one run of the game, for the summary line a bounded run
/// prints. Subsystems bump their counter where the event happens; the game's states, levels
/// played and levels completed are counted here from the game manager. Nothing reads it in play.
/// </summary>
public sealed class RunStatistics
{
    private GameManager? _gameManager;
    private LevelManager? _levelManager;

    public List<int> LevelIds { get; } = new();

    public List<string> States { get; } = new();

    public int LevelsCompleted { get; private set; }

    public long MoneyEarned { get; set; }

    public int UpgradesBought { get; set; }

    public int GatesPassed { get; set; }

    public int PerksCollected { get; set; }

    public int EnemiesKilled { get; set; }

    public int BlocksBroken { get; set; }

    public int BowsCreated { get; set; }

    public int SquadSizeMax { get; set; }

    /// <summary>Counts the states entered, the level of each play and each completed level (success, then back to the menu).</summary>
    public void Track(GameManager gameManager, LevelManager levelManager)
    {
        if (_gameManager != null)
            return;
        _gameManager = gameManager;
        _levelManager = levelManager;
        gameManager.OnGameStateChanged += OnStateChanged;
    }

    private void OnStateChanged(GameState previous, GameState next)
    {
        States.Add(next.ToString());
        if (next == GameState.Gameplay && _levelManager != null)
            LevelIds.Add(_levelManager.CurrentLevelUniqueID);
        if (previous == GameState.FinishSuccess && next == GameState.Menu)
            LevelsCompleted++;
    }

    /// <summary>
    /// The statistics of a world: the composition root starts them with the game; a world built
    /// without it (a small test scene) gets its own on first use, so a count never lands elsewhere.
    /// </summary>
    public static RunStatistics Of(World world)
    {
        RunStatistics? stats = world.GetService<RunStatistics>();
        if (stats == null)
        {
            stats = new RunStatistics();
            world.SetService(stats);
        }

        return stats;
    }
}
