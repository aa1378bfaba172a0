using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Bowline.Game.Editing;

namespace Bowline.Desktop.Editing;

/// <summary>Reads a number or an [x, y, z] out of the document at a path, with 0 for what is not there.</summary>
public readonly struct JsonTextNodeReader
{
    private readonly JsonTextNode? _node;

    public JsonTextNodeReader(LevelDocument document, string path) => _node = document.Find(path);

    public JsonTextNodeReader(JsonTextNode? node) => _node = node;

    public bool Exists => _node != null;

    public float Number => Parse(_node);

    public Vector3 Vector => _node != null && _node.Kind == JsonValueKind.Array && _node.Items.Count == 3
        ? new Vector3(Parse(_node.Items[0]), Parse(_node.Items[1]), Parse(_node.Items[2]))
        : Vector3.Zero;

    private static float Parse(JsonTextNode? n) =>
        n != null && n.Kind == JsonValueKind.Number && float.TryParse(n.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : 0f;
}
