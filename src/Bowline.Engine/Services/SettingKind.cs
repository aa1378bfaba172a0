namespace Bowline.Engine.Services;

/// <summary>The type a setting was stored with; the number is what the settings file holds.</summary>
public enum SettingKind
{
    Int = 0,
    Float = 1,
}
