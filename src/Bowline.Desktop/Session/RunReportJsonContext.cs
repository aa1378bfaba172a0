using System.Text.Json.Serialization;

namespace Bowline.Desktop.Session;

/// <summary>The summary line's serialiser, generated at build time.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, DefaultIgnoreCondition = JsonIgnoreCondition.Never)]
[JsonSerializable(typeof(RunReport))]
[JsonSerializable(typeof(RunReportWithStats))]
internal sealed partial class RunReportJsonContext : JsonSerializerContext
{
}
