using System.Text.Json;

namespace Bowline.Game.Editing;

/// <summary>
/// A JSON value with where it lies in its text ([<see cref="Start"/>, <see cref="End"/>)), so an
/// edit can replace exactly that stretch and leave every other byte of the file as it was.
/// </summary>
public sealed class JsonTextNode
{
    internal JsonTextNode(JsonValueKind kind, int start)
    {
        Kind = kind;
        Start = start;
    }

    public JsonValueKind Kind { get; }

    public int Start { get; }

    public int End { get; internal set; }

    /// <summary>An object's members in the order written (empty for other kinds).</summary>
    public List<JsonTextMember> Members { get; } = new();

    /// <summary>An array's entries (empty for other kinds).</summary>
    public List<JsonTextNode> Items { get; } = new();

    /// <summary>A string's value, a number's or literal's text.</summary>
    public string Value { get; internal set; } = string.Empty;

    public JsonTextNode? Member(string name) => Member(name.AsSpan());

    public JsonTextNode? Member(ReadOnlySpan<char> name)
    {
        foreach (JsonTextMember m in Members)
        {
            if (name.SequenceEqual(m.Name))
                return m.Value;
        }

        return null;
    }

    public int MemberIndex(string name)
    {
        for (int i = 0; i < Members.Count; i++)
        {
            if (Members[i].Name == name)
                return i;
        }

        return -1;
    }
}
