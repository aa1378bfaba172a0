namespace Bowline.Engine.Services;

/// <summary>Typed remote values by key; a missing or unusable value yields the default.</summary>
public interface IRemoteConfigClient
{
    bool HasKey(string key);

    bool GetBool(string key, bool defaultValue);

    int GetInt(string key, int defaultValue);

    long GetLong(string key, long defaultValue);

    float GetFloat(string key, float defaultValue);

    double GetDouble(string key, double defaultValue);

    string GetString(string key, string defaultValue);
}
