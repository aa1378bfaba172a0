namespace Bowline.Game.Editing;

/// <summary>One member of a JSON object in its text: its name, where the name's quote starts, and its value.</summary>
public readonly record struct JsonTextMember(string Name, int NameStart, JsonTextNode Value);
