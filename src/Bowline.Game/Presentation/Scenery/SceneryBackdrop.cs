using Bowline.Engine;
using Bowline.Game.GameFlow;
using Bowline.Game.Runner;

namespace Bowline.Game.Presentation.Scenery;

/// <summary>
/// A second, sparser band of big trees further out from the road, so the view fills towards the
/// fog. It uses an environment manager of its own and follows the level manager's level
/// lifetime: dressed when a level is created, cleared before it is destroyed.
/// </summary>
public sealed class SceneryBackdrop : Behaviour
{
    private LevelManager? _levelManager;
    private readonly Action<RunnerLevel> _onCreated;
    private readonly Action<RunnerLevel> _onDestroying;

    public SceneryBackdrop()
    {
        _onCreated = LevelManager_OnRunnerLevelCreated;
        _onDestroying = LevelManager_OnBeforeRunnerLevelDestroyed;
    }

    public EnvironmentManager? environmentManager;

    public void Bind(LevelManager levelManager, EnvironmentManager environment)
    {
        Unbind();
        _levelManager = levelManager;
        environmentManager = environment;
        levelManager.OnRunnerLevelCreated += _onCreated;
        levelManager.OnBeforeRunnerLevelDestroyed += _onDestroying;
    }

    protected override void OnDestroy() => Unbind();

    private void Unbind()
    {
        if (_levelManager == null)
            return;
        _levelManager.OnRunnerLevelCreated -= _onCreated;
        _levelManager.OnBeforeRunnerLevelDestroyed -= _onDestroying;
        _levelManager = null;
    }

    private void LevelManager_OnRunnerLevelCreated(RunnerLevel level)
    {
        EnvironmentManager? environment = environmentManager;
        if (environment == null || environment.IsDestroyed)
            return;
        if (!environment.IsInitialized)
            environment.Initialize();
        environment.DestroyEnvironmentAssets();
        environment.GenerateEnvironmentAssets(level.roadManager);
    }

    private void LevelManager_OnBeforeRunnerLevelDestroyed(RunnerLevel level)
    {
        EnvironmentManager? environment = environmentManager;
        if (environment != null && !environment.IsDestroyed && environment.IsInitialized)
            environment.DestroyEnvironmentAssets();
    }
}
