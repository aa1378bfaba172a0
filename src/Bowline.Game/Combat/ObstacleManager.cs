/*
 * Drives the obstacles below this object through the level. OnInitialize collects them,
 * initialises each and listens for its OnBeforeDestroyed event, whose handler deactivates the
 * obstacle's object. OnLevelRefresh collects again and only updates transforms, so it neither
 * restarts obstacles nor changes subscriptions.
 */
using Bowline.Engine;
using Bowline.Game.Runner;

namespace Bowline.Game.Combat;

/// <summary>Finds the level's obstacles (its object's direct children), starts them and hides those worn out.</summary>
public class ObstacleManager : RunnerLevelManagerBase
{
    public readonly List<ObstacleBase> Obstacles = new();

    private readonly Action<ObstacleBase> _onObstacleBeforeDestroyed;

    public ObstacleManager()
    {
        _onObstacleBeforeDestroyed = OnObstacleBeforeDestroyed;
    }

    protected override void OnInitialize()
    {
        CollectObstacles();
        for (int i = 0; i < Obstacles.Count; i++)
        {
            ObstacleBase obstacle = Obstacles[i];
            obstacle.Initialize();
            // Initialising again finds the same obstacles; removing the handler first keeps it
            // subscribed once.
            obstacle.OnBeforeDestroyed -= _onObstacleBeforeDestroyed;
            obstacle.OnBeforeDestroyed += _onObstacleBeforeDestroyed;
        }
    }

    protected override void OnActiveStateChanged(bool isActive)
    {
    }

    protected override void OnLevelRefresh(RunnerLevel runnerLevel)
    {
        CollectObstacles();
        for (int i = 0; i < Obstacles.Count; i++)
            Obstacles[i].RunnerLevelObjectTransform?.UpdateTransform();
    }

    // Hidden, not destroyed: the object stops taking part in physics for the rest of the level.
    private static void OnObstacleBeforeDestroyed(ObstacleBase obstacle) => obstacle.GameObject.SetActive(false);

    private void CollectObstacles()
    {
        // Rebuilt from scratch, so children removed since the last call drop out of the list.
        Obstacles.Clear();
        Transform t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            // Looks at the child object itself, so an obstacle nested deeper is not found.
            ObstacleBase? obstacle = t.GetChild(i).GameObject.GetComponent<ObstacleBase>();
            if (obstacle != null && !Obstacles.Contains(obstacle))
                Obstacles.Add(obstacle);
        }
    }
}
