namespace Bowline.Game.GameFlow;

/// <summary>Something whose values the one remote-configuration pass after loading overrides (the audio configuration).</summary>
public interface IRemoteConfigurable
{
    void ApplyRemoteConfigs();
}
