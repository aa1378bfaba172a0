using System.Globalization;

namespace Bowline.Game.Editing;

/// <summary>What the editor has selected: nothing, an object, a road, or one control point of a road.</summary>
public readonly record struct EditorSelection(EditorSelectionKind Kind, int Index, int Point = -1)
{
    public static readonly EditorSelection None = new(EditorSelectionKind.None, -1);

    public static EditorSelection PlacedObject(int index) => new(EditorSelectionKind.PlacedObject, index);

    public static EditorSelection Road(int index) => new(EditorSelectionKind.Road, index);

    public static EditorSelection RoadPoint(int road, int point) => new(EditorSelectionKind.RoadPoint, road, point);

    /// <summary>The road a road or point selection is on (-1 otherwise).</summary>
    public int RoadIndex => Kind is EditorSelectionKind.Road or EditorSelectionKind.RoadPoint ? Index : -1;

    /// <summary>The JSON path of what is selected ("$" for nothing).</summary>
    public string Path => Kind switch
    {
        EditorSelectionKind.PlacedObject => LevelEdits.ObjectPath(Index),
        EditorSelectionKind.Road => LevelEdits.RoadPath(Index),
        EditorSelectionKind.RoadPoint => LevelEdits.PointPath(Index, Point),
        _ => "$",
    };

    /// <summary>The object, point or road a checker's JSON path names ("$.objects[3].fields.sides[0]" selects object 3).</summary>
    public static EditorSelection FromPath(string path)
    {
        List<object> segments;
        try
        {
            segments = LevelDocument.Segments(path);
        }
        catch (FormatException)
        {
            return None;
        }

        if (segments.Count >= 2 && segments[0] is "objects" && segments[1] is int obj)
            return PlacedObject(obj);
        if (segments.Count >= 2 && segments[0] is "roads" && segments[1] is int road)
        {
            if (segments.Count >= 4 && segments[2] is "points" && segments[3] is int point)
                return RoadPoint(road, point);
            return Road(road);
        }

        return None;
    }

    public override string ToString() => Kind switch
    {
        EditorSelectionKind.PlacedObject => "object " + Index.ToString(CultureInfo.InvariantCulture),
        EditorSelectionKind.Road => "road " + Index.ToString(CultureInfo.InvariantCulture),
        EditorSelectionKind.RoadPoint => $"road {Index.ToString(CultureInfo.InvariantCulture)} point {Point.ToString(CultureInfo.InvariantCulture)}",
        _ => "nothing",
    };
}
