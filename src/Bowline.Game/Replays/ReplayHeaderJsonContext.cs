using System.Text.Json.Serialization;

namespace Bowline.Game.Replays;

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(ReplayHeader))]
internal sealed partial class ReplayHeaderJsonContext : JsonSerializerContext
{
}
