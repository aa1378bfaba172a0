using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Bowline.Game.Levels;

namespace Bowline.Game.Editing;

/// <summary>
/// The edits a designer makes to a level, each an <see cref="EditCommand"/>: objects placed, moved,
/// deleted, duplicated and pasted; fields set, reset, and list entries added, removed and moved;
/// road points moved, inserted and deleted, widths changed; roads added, removed and reordered
/// (objects follow their road). New entries get their kind's fields from the registry's descriptions.
/// </summary>
public static class LevelEdits
{
    /// <summary>Objects snap to whole metres along the road and to quarters of its half-width across.</summary>
    public const float OffsetSnap = 0.25f;

    /// <summary>How far a new spline road runs (straight ahead) before the designer shapes it.</summary>
    public const float NewRoadLength = 40f;

    public static string ObjectPath(int index) => "$.objects[" + I(index) + "]";

    public static string RoadPath(int index) => "$.roads[" + I(index) + "]";

    public static string PointPath(int road, int point) => RoadPath(road) + ".points[" + I(point) + "]";

    public static float SnapDistance(float distance, bool free) => free ? distance : MathF.Round(distance);

    public static float SnapOffset(float offset, bool free) => Math.Clamp(free ? offset : MathF.Round(offset / OffsetSnap) * OffsetSnap, -1f, 1f);

    public static EditCommand PlaceObject(LevelObjectRegistry registry, string kind, int road, float distance, float offset)
    {
        string fields = registry.ObjectFields(kind).NewEntryJson(string.Empty);
        return new EditCommand("Place " + kind, (doc, _) =>
        {
            int index = AppendObject(doc, ObjectJson(kind, road, distance, offset, fields == "{}" ? null : fields));
            return EditorSelection.PlacedObject(index);
        });
    }

    public static EditCommand MoveObject(int index, int road, float distance, float offset) =>
        new("Move object", (doc, _) =>
        {
            string path = ObjectPath(index);
            SetNumber(doc, path, "road", road, always: true);
            SetNumber(doc, path, "distance", distance, always: true);
            SetNumber(doc, path, "offset", offset, always: doc.Get(path).Member("offset") != null || offset != 0f);
            return EditorSelection.PlacedObject(index);
        });

    public static EditCommand DeleteObject(int index) =>
        new("Delete object", (doc, _) =>
        {
            doc.RemoveItem("$.objects", index);
            return EditorSelection.None;
        });

    /// <summary>A copy of the object at <paramref name="distance"/> on its road, selected.</summary>
    public static EditCommand DuplicateObject(int index, float distance) =>
        new("Duplicate object", (doc, _) =>
        {
            string copy = doc.Extract(ObjectPath(index));
            int added = AppendObject(doc, copy);
            SetNumber(doc, ObjectPath(added), "distance", distance, always: true);
            return EditorSelection.PlacedObject(added);
        });

    /// <summary>The object's text, for the clipboard.</summary>
    public static string CopyObject(LevelDocument document, int index) => document.Extract(ObjectPath(index));

    /// <summary>An object copied from this or another level, put at a road place; false when the text is no object entry.</summary>
    public static bool TryPasteObject(string clipboard, int road, float distance, float offset, out EditCommand command)
    {
        command = null!;
        JsonTextNode node;
        try
        {
            node = JsonTextParser.Parse(clipboard);
        }
        catch (FormatException)
        {
            return false;
        }

        if (node.Kind != JsonValueKind.Object || node.Member("kind")?.Kind != JsonValueKind.String)
            return false;
        string text = clipboard.Trim();
        command = new EditCommand("Paste " + node.Member("kind")!.Value, (doc, _) =>
        {
            int added = AppendObject(doc, text);
            string path = ObjectPath(added);
            SetNumber(doc, path, "road", road, always: true);
            SetNumber(doc, path, "distance", distance, always: true);
            SetNumber(doc, path, "offset", offset, always: true);
            return EditorSelection.PlacedObject(added);
        });
        return true;
    }

    /// <summary>Sets a value below an entry (e.g. "$.objects[2].fields" and "gateWidth"), making "fields" when the entry has none.</summary>
    public static EditCommand SetValue(string objectPath, string name, string json) =>
        new("Set " + name, (doc, selection) =>
        {
            EnsureObject(doc, objectPath);
            doc.SetMember(objectPath, name, json);
            return selection;
        });

    /// <summary>Sets the value at a full path (an entry of a list, a coordinate).</summary>
    public static EditCommand ReplaceValue(string path, string json, string name) =>
        new("Set " + name, (doc, selection) =>
        {
            doc.Replace(path, json);
            return selection;
        });

    /// <summary>Takes a field out so the kind's default applies again.</summary>
    public static EditCommand ResetValue(string objectPath, string name) =>
        new("Reset " + name, (doc, selection) =>
        {
            if (doc.Find(objectPath) != null)
                doc.RemoveMember(objectPath, name);
            return selection;
        });

    /// <summary>Adds an entry to a list field, making the list when it is missing.</summary>
    public static EditCommand AddListItem(string objectPath, string name, string json) =>
        new("Add to " + name, (doc, selection) =>
        {
            EnsureObject(doc, objectPath);
            string listPath = objectPath + "." + name;
            if (doc.Find(listPath) == null)
                doc.SetMember(objectPath, name, "[]");
            doc.InsertItem(listPath, doc.Get(listPath).Items.Count, json);
            return selection;
        });

    public static EditCommand RemoveListItem(string listPath, int index) =>
        new("Remove entry", (doc, selection) =>
        {
            doc.RemoveItem(listPath, index);
            return selection;
        });

    public static EditCommand MoveListItem(string listPath, int from, int to) =>
        new("Reorder entries", (doc, selection) =>
        {
            doc.MoveItem(listPath, from, to);
            return selection;
        });

    // ---- Roads ----

    /// <summary>Moves a control point (in its road's frame); only the coordinates that change are written.</summary>
    public static EditCommand MovePoint(int road, int point, Vector3 position) =>
        new("Move road point", (doc, _) =>
        {
            string path = PointPath(road, point) + ".position";
            SetCoordinate(doc, path, 0, position.X);
            SetCoordinate(doc, path, 1, position.Y);
            SetCoordinate(doc, path, 2, position.Z);
            return EditorSelection.RoadPoint(road, point);
        });

    /// <summary>A new control point before entry <paramref name="at"/> of a road's points.</summary>
    public static EditCommand InsertPoint(int road, int at, Vector3 position, float size) =>
        new("Insert road point", (doc, _) =>
        {
            doc.InsertItem(RoadPath(road) + ".points", at, PointJson(position, size));
            return EditorSelection.RoadPoint(road, at);
        });

    public static EditCommand DeletePoint(int road, int point) =>
        new("Delete road point", (doc, _) =>
        {
            doc.RemoveItem(RoadPath(road) + ".points", point);
            return EditorSelection.Road(road);
        });

    /// <summary>Sets the width at one point, or at every point of the road when <paramref name="point"/> is -1.</summary>
    public static EditCommand SetWidth(int road, int point, float size) =>
        new("Change road width", (doc, selection) =>
        {
            string pointsPath = RoadPath(road) + ".points";
            int count = doc.Get(pointsPath).Items.Count;
            for (int i = 0; i < count; i++)
            {
                if (point < 0 || i == point)
                    SetNumber(doc, PointPath(road, i), "size", size, always: true);
            }

            return selection;
        });

    /// <summary>A road of <paramref name="kind"/> put in the chain before road <paramref name="at"/>; objects on later roads move with theirs.</summary>
    public static EditCommand AddRoad(LevelObjectRegistry registry, string kind, int at) =>
        new("Add " + kind + " road", (doc, _) =>
        {
            ShiftObjectRoads(doc, index => index >= at ? index + 1 : index);
            doc.InsertItem("$.roads", at, RoadJson(registry, kind));
            return EditorSelection.Road(at);
        });

    /// <summary>Takes a road out of the chain with the objects on it.</summary>
    public static EditCommand RemoveRoad(int road) =>
        new("Remove road", (doc, _) =>
        {
            JsonTextNode? objects = doc.Find("$.objects");
            if (objects != null)
            {
                for (int i = objects.Items.Count - 1; i >= 0; i--)
                {
                    if (RoadOf(objects.Items[i]) == road)
                        doc.RemoveItem("$.objects", i);
                }
            }

            ShiftObjectRoads(doc, index => index > road ? index - 1 : index);
            doc.RemoveItem("$.roads", road);
            return EditorSelection.None;
        });

    /// <summary>Moves a road to another place in the chain; every object keeps its own road.</summary>
    public static EditCommand MoveRoad(int from, int to) =>
        new("Reorder roads", (doc, _) =>
        {
            ShiftObjectRoads(doc, index =>
            {
                if (index == from)
                    return to;
                if (from < to && index > from && index <= to)
                    return index - 1;
                if (to < from && index >= to && index < from)
                    return index + 1;
                return index;
            });
            doc.MoveItem("$.roads", from, to);
            return EditorSelection.Road(to);
        });

    /// <summary>Puts a mini-game of <paramref name="kind"/> on a road, or takes it off with null.</summary>
    public static EditCommand SetMiniGame(LevelObjectRegistry registry, int road, string? kind) =>
        new(kind == null ? "Remove mini-game" : "Add " + kind + " mini-game", (doc, selection) =>
        {
            string path = RoadPath(road);
            if (kind == null)
            {
                doc.RemoveMember(path, "miniGame");
                return selection;
            }

            string fields = registry.MiniGameFields(kind).NewEntryJson("  ");
            doc.SetMember(path, "miniGame", "{\n  \"kind\": " + LevelField.Quote(kind) + ",\n  \"fields\": " + fields + "\n}");
            return selection;
        });

    // ---- JSON pieces ----

    public static string ObjectJson(string kind, int road, float distance, float offset, string? fields)
    {
        string json = "{\n  \"kind\": " + LevelField.Quote(kind) + ",\n  \"road\": " + I(road) + ",\n  \"distance\": " + N(distance) + ",\n  \"offset\": " + N(offset);
        if (fields != null)
            json += ",\n  \"fields\": " + fields.Replace("\n", "\n  ", StringComparison.Ordinal);
        return json + "\n}";
    }

    public static string PointJson(Vector3 position, float size) =>
        "{\n  \"position\": [\n    " + N(position.X) + ",\n    " + N(position.Y) + ",\n    " + N(position.Z) + "\n  ],\n  \"size\": " + N(size) + "\n}";

    /// <summary>A new road of a kind: its required fields from the registry, and a straight stretch when it has points.</summary>
    public static string RoadJson(LevelObjectRegistry registry, string kind)
    {
        var parts = new List<string> { "  \"kind\": " + LevelField.Quote(kind) };
        foreach (LevelField f in registry.RoadFields(kind).Fields)
        {
            if (!f.Required && !f.WrittenInNewEntries)
                continue;
            string value = f.Name == "points" && f.Type == LevelFieldType.List
                ? "[\n    " + PointJson(Vector3.Zero, 8f).Replace("\n", "\n    ", StringComparison.Ordinal) + ",\n    " + PointJson(new Vector3(0f, 0f, NewRoadLength), 8f).Replace("\n", "\n    ", StringComparison.Ordinal) + "\n  ]"
                : f.DefaultJson("  ");
            parts.Add("  \"" + f.Name + "\": " + value);
        }

        return "{\n" + string.Join(",\n", parts) + "\n}";
    }

    private static int AppendObject(LevelDocument doc, string json)
    {
        if (doc.Find("$.objects") == null)
            doc.SetMember("$", "objects", "[]");
        JsonTextNode objects = doc.Get("$.objects");
        int index = objects.Items.Count;
        doc.InsertItem("$.objects", index, json);
        return index;
    }

    private static void EnsureObject(LevelDocument doc, string objectPath)
    {
        if (doc.Find(objectPath) != null)
            return;
        int dot = objectPath.LastIndexOf('.');
        string parent = objectPath[..dot];
        string name = objectPath[(dot + 1)..];
        doc.SetMember(parent, name, "{}");
    }

    /// <summary>Writes a number member unless it already holds that value (a file's "0.0" stays "0.0").</summary>
    private static void SetNumber(LevelDocument doc, string objectPath, string name, float value, bool always)
    {
        JsonTextNode? existing = doc.Get(objectPath).Member(name);
        if (existing != null && existing.Kind == JsonValueKind.Number && Same(existing.Value, value))
            return;
        if (existing == null && !always)
            return;
        doc.SetMember(objectPath, name, N(value));
    }

    private static void SetCoordinate(LevelDocument doc, string arrayPath, int index, float value)
    {
        string path = arrayPath + "[" + I(index) + "]";
        JsonTextNode node = doc.Get(path);
        if (node.Kind == JsonValueKind.Number && Same(node.Value, value))
            return;
        doc.Replace(path, N(value));
    }

    private static bool Same(string written, float value) =>
        float.TryParse(written, NumberStyles.Float, CultureInfo.InvariantCulture, out float old) && old == value;

    private static int RoadOf(JsonTextNode obj)
    {
        JsonTextNode? road = obj.Member("road");
        return road != null && int.TryParse(road.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int r) ? r : -1;
    }

    private static void ShiftObjectRoads(LevelDocument doc, Func<int, int> map)
    {
        JsonTextNode? objects = doc.Find("$.objects");
        if (objects == null)
            return;
        int count = objects.Items.Count;
        for (int i = 0; i < count; i++)
        {
            int road = RoadOf(doc.Get(ObjectPath(i)));
            if (road < 0)
                continue;
            int moved = map(road);
            if (moved != road)
                doc.Replace(ObjectPath(i) + ".road", I(moved));
        }
    }

    private static string N(float value) => LevelField.FormatNumber(value);

    private static string I(int value) => value.ToString(CultureInfo.InvariantCulture);
}
