namespace Bowline.Engine.Services;

/// <summary>Haptic presets by number, with a global switch.</summary>
public interface IHaptics
{
    bool IsEnabled { get; set; }

    void Play(int preset);
}
