using System.Text.Json;
using Bowline.Game.Content;

namespace Bowline.Game.Presentation;

/// <summary>
/// The screens' content settings (content/ui-configs.json). The privacy address must be https
/// with a host; anything else is refused at load rather than handed to the system browser.
/// </summary>
public sealed class UiConfigs
{
    public const string FileName = "ui-configs.json";
    public const string DefaultPrivacyPolicyUrl = "https://www.vantorel.games/privacy-policy";

    public string PrivacyPolicyUrl = DefaultPrivacyPolicyUrl;

    /// <summary>Seconds of game time the loading screen shows.</summary>
    public float LoadingDuration = 3f;

    /// <summary>Real seconds between the continue tap on the success screen and the next level.</summary>
    public float ContinueDelay = 2f;

    public static UiConfigs Load(string path, string file = FileName) => Parse(ContentFile.ReadText(path, file), file);

    public static UiConfigs Parse(string json, string file = FileName)
    {
        using (JsonDocument doc = ContentFile.ParseObject(json, file))
        {
            JsonElement root = doc.RootElement;
            var configs = new UiConfigs();
            if (root.TryGetProperty("PrivacyPolicyUrl", out JsonElement url))
            {
                if (url.ValueKind != JsonValueKind.String || !IsSafeWebAddress(url.GetString()))
                    throw new ContentException(file, "$.PrivacyPolicyUrl", "must be an https address with a host");
                configs.PrivacyPolicyUrl = url.GetString()!;
            }

            configs.LoadingDuration = Seconds(root, "LoadingDuration", configs.LoadingDuration, file);
            configs.ContinueDelay = Seconds(root, "ContinueDelay", configs.ContinueDelay, file);
            return configs;
        }
    }

    public static bool IsSafeWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out Uri? uri)
        && uri.Scheme == Uri.UriSchemeHttps
        && !string.IsNullOrEmpty(uri.Host)
        && string.IsNullOrEmpty(uri.UserInfo);

    private static float Seconds(JsonElement root, string name, float fallback, string file)
    {
        if (!root.TryGetProperty(name, out JsonElement e))
            return fallback;
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out float v) || !float.IsFinite(v) || v < 0f || v > 60f)
            throw new ContentException(file, "$." + name, "must be a number of seconds from 0 to 60");
        return v;
    }
}
