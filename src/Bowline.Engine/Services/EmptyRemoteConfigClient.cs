/*
 * Answers configuration calls without storing, looking up or logging anything, so the one shared
 * Instance can serve any number of callers on any thread; HasKey agrees with the getters by
 * reporting each key as absent.
 */
namespace Bowline.Engine.Services;

/// <summary>A remote configuration with no values: every getter returns its default.</summary>
public sealed class EmptyRemoteConfigClient : IRemoteConfigClient
{
    public static readonly EmptyRemoteConfigClient Instance = new();

    public bool HasKey(string key) => false;

    public bool GetBool(string key, bool defaultValue) => defaultValue;

    public int GetInt(string key, int defaultValue) => defaultValue;

    public long GetLong(string key, long defaultValue) => defaultValue;

    public float GetFloat(string key, float defaultValue) => defaultValue;

    public double GetDouble(string key, double defaultValue) => defaultValue;

    public string GetString(string key, string defaultValue) => defaultValue;
}
