/*
 * Checks level JSON by really building it, and holds the build steps and the two built-in road
 * factories. The public entry points go through Check, which parses the text, runs Build in a
 * scratch world and throws that level away; what remains is the list of problems in the
 * ContentReader and the parsed root for a LevelTemplate. Build makes the roads, links them, then
 * adds mini-games and objects, and this order matters because later steps look up earlier roads.
 * One LevelObjectContext is shared by all factory calls and refilled before each. Bad entries are
 * reported and mostly skipped, so one run can list many problems.
 */
using System.Numerics;
using System.Text.Json;
using Bowline.Engine;
using Bowline.Engine.Splines;
using Bowline.Game.Content;
using Bowline.Game.Presentation.Scenery;
using Bowline.Game.Runner;

namespace Bowline.Game.Levels;

/// <summary>
/// Turns a level file into a level tree: a <see cref="RunnerLevel"/> root, its road manager with
/// the roads in chain order, the mini-games on their roads, and each placed object under its
/// level manager, positioned by road distance and offset. Kinds come from the registry.
/// </summary>
public static class LevelBuilder
{
    /// <summary>The most metres (or metres a second) any object's size or speed may be: a road is 8 m wide.</summary>
    public const float MaxObjectSize = 100f;

    /// <summary>How far from its start a road point may lie (and how wide a road may be), in metres.</summary>
    public const float MaxRoadCoordinate = 10000f;

    /// <summary>
    /// Stands in for an omitted "fields" object, so a factory can read its defaults without a null
    /// check. Clone frees the element from the JsonDocument it was parsed from.
    /// </summary>
    private static readonly JsonElement EmptyObject = JsonDocument.Parse("{}").RootElement.Clone();

    /// <summary>A template for a level file; throws <see cref="ContentException"/> listing every problem when the file is bad.</summary>
    public static LevelTemplate CreateTemplate(string file, string json, LevelObjectRegistry registry)
    {
        var reader = new ContentReader(file);
        JsonElement? root = Check(file, json, registry, reader);
        // Both tests are needed: the root is null only when the text could not be parsed, while a
        // file that parses but has bad content still returns a root.
        if (root == null || reader.ProblemCount > 0)
            throw new ContentException(reader.Problems);
        return new LevelTemplate(file, root.Value, registry);
    }

    /// <summary>
    /// Checks a level file once (a scratch build) and makes its template when it is sound; otherwise
    /// returns null and adds every problem.
    /// </summary>
    public static LevelTemplate? TryCreateTemplate(string file, string json, LevelObjectRegistry registry, List<ContentProblem> problems)
    {
        var reader = new ContentReader(file);
        JsonElement? root = Check(file, json, registry, reader);
        if (root == null || reader.ProblemCount > 0)
        {
            // Adds to the caller's list and keeps what is already there, so one list can collect
            // the problems of several files.
            problems.AddRange(reader.Problems);
            return null;
        }

        return new LevelTemplate(file, root.Value, registry);
    }

    /// <summary>Every problem of a level file, found by building it once in a scratch world.</summary>
    public static IReadOnlyList<ContentProblem> Validate(string file, string json, LevelObjectRegistry registry)
    {
        var reader = new ContentReader(file);
        Check(file, json, registry, reader);
        return reader.Problems;
    }

    /// <summary>
    /// Returns null only when parsing gives no document. Otherwise it returns the root even if the
    /// build found problems, so a caller that wants a sound level must also look at the reader's
    /// ProblemCount.
    /// </summary>
    private static JsonElement? Check(string file, string json, LevelObjectRegistry registry, ContentReader reader)
    {
        using JsonDocument? doc = ContentReader.Parse(file, json, reader);
        if (doc == null)
            return null;
        // The document is disposed when this method returns, but the root lives on in the
        // template; without Clone, reading it later would throw ObjectDisposedException.
        JsonElement root = doc.RootElement.Clone();
        using var scratch = new World(0, new Engine.Logging.Logger(null));
        // The scratch build runs the same Build and the same factories as any other caller of
        // Build, so a factory's own complaints are found here too. The level is destroyed at once,
        // before the scratch world is disposed.
        GameObject level = scratch.Construct(w => Build(w, reader, root, registry));
        scratch.DestroyImmediate(level);
        return root;
    }

    /// <summary>
    /// Always returns a level object, even for a bad root; failures show only as problems in the
    /// reader, never as a null result.
    /// </summary>
    internal static GameObject Build(World world, ContentReader reader, JsonElement root, LevelObjectRegistry registry)
    {
        const string rootPath = "$";
        // Set before any component or factory runs, so that code can already find the registry on
        // the world.
        world.SetService(registry);
        // The root's kind is tested here because the name is read before ExpectObject below; a
        // root that is, say, an array takes the file name instead.
        string name = root.ValueKind == JsonValueKind.Object ? reader.GetString(root, "name", rootPath, reader.File) : reader.File;
        var levelObject = new GameObject("Level " + name, world);
        RunnerLevel level = levelObject.AddComponent<RunnerLevel>();
        GameObject roadsObject = world.CreateGameObject("RoadManager", levelObject.Transform);
        RoadManager roads = roadsObject.AddComponent<RoadManager>();
        level.roadManager = roads;
        if (!reader.ExpectObject(root, rootPath))
            return levelObject;
        reader.CheckKnownFields(root, rootPath, "name", "roads", "objects");

        var context = new LevelObjectContext(registry, reader, level, roads);
        List<RoadEntry> built = BuildRoads(world, reader, root, registry, context, roadsObject.Transform);
        // Must come after every road is built and before BuildObjects, which asks the road manager
        // where each road starts.
        roads.RebuildChain();
        BuildMiniGames(world, reader, registry, context, built);
        BuildObjects(world, reader, root, registry, context, level, built);
        return levelObject;
    }

    /// <summary>
    /// Builds what it can and returns only the roads that succeeded, in file order. Each entry
    /// keeps its index in the file, not its place in the list: if the second of three roads has an
    /// unknown kind, the list holds indices 0 and 2, and an object with "road": 2 still lands on
    /// the right one.
    /// </summary>
    private static List<RoadEntry> BuildRoads(World world, ContentReader reader, JsonElement root, LevelObjectRegistry registry, LevelObjectContext context, Transform roadsParent)
    {
        var built = new List<RoadEntry>();
        JsonElement? roadsArray = reader.GetArray(root, "roads", "$", true);
        if (roadsArray == null)
            return built;
        if (roadsArray.Value.GetArrayLength() == 0)
            reader.Problem("$.roads", "a level needs at least one road");
        int index = 0;
        foreach (JsonElement element in roadsArray.Value.EnumerateArray())
        {
            string path = ContentReader.Index("$.roads", index);
            // Counted up before any of the skips below, so a bad entry still uses up its index.
            int roadIndex = index++;
            if (!reader.ExpectObject(element, path))
                continue;
            string kind = reader.RequireString(element, "kind", path);
            if (kind.Length == 0)
                continue;
            if (!registry.TryGetRoad(kind, out LevelObjectFactory factory))
            {
                reader.Problem(ContentReader.Child(path, "kind"), $"unknown road kind '{kind}' (known: {string.Join(", ", registry.RoadKinds)})");
                continue;
            }

            context.Parent = roadsParent;
            context.RoadIndex = roadIndex;
            // No road exists yet at this point, so the road values are cleared. FieldsPath equals
            // Path because a road's fields sit beside its "kind", not in a nested "fields" object.
            context.Road = null;
            context.RoadObject = null;
            context.Path = path;
            context.FieldsPath = path;
            GameObject? go = Invoke(factory, world, context, element, reader);
            if (go == null)
                continue;
            RoadBase? road = go.GetComponent<RoadBase>();
            if (road == null)
            {
                reader.Problem(path, $"the '{kind}' road factory built no road");
                continue;
            }

            // CreateSplineRoad already uses context.Parent; this covers a registered factory that
            // puts its road elsewhere.
            if (go.Transform.Parent != roadsParent)
                go.Transform.SetParent(roadsParent, false);
            // The JSON element is kept because BuildMiniGames reads "miniGame" from it in a later
            // pass.
            built.Add(new RoadEntry(roadIndex, path, element, go, road));
        }

        return built;
    }

    /// <summary>
    /// Goes over the built roads only, so the mini-game of a road that was skipped is not checked
    /// until that road is mended.
    /// </summary>
    private static void BuildMiniGames(World world, ContentReader reader, LevelObjectRegistry registry, LevelObjectContext context, List<RoadEntry> roads)
    {
        foreach (RoadEntry entry in roads)
        {
            JsonElement? miniGame = reader.GetObject(entry.Element, "miniGame", entry.Path, false);
            if (miniGame == null)
                continue;
            string path = ContentReader.Child(entry.Path, "miniGame");
            reader.CheckKnownFields(miniGame.Value, path, "kind", "fields");
            string kind = reader.RequireString(miniGame.Value, "kind", path);
            if (kind.Length == 0)
                continue;
            if (!registry.TryGetMiniGame(kind, out LevelObjectFactory factory))
            {
                reader.Problem(ContentReader.Child(path, "kind"), $"unknown mini-game kind '{kind}' (known: {string.Join(", ", registry.MiniGameKinds)})");
                continue;
            }

            JsonElement fields = reader.GetObject(miniGame.Value, "fields", path, false) ?? EmptyObject;
            context.Parent = entry.Object.Transform;
            context.RoadIndex = entry.Index;
            context.Road = entry.Road;
            context.RoadObject = entry.Object;
            context.Path = path;
            context.FieldsPath = ContentReader.Child(path, "fields");
            // The result is dropped: Invoke has already recorded a failure, and nothing here sets
            // a parent, so the factory itself must attach what it makes to context.Parent.
            Invoke(factory, world, context, fields, reader);
        }
    }

    private static void BuildObjects(World world, ContentReader reader, JsonElement root, LevelObjectRegistry registry, LevelObjectContext context, RunnerLevel level, List<RoadEntry> roads)
    {
        JsonElement? objects = reader.GetArray(root, "objects", "$", false);
        if (objects == null)
            return;
        // One manager object per manager name, made when the first object needs it and shared by
        // later ones; kinds the level doesn't use leave no empty manager behind.
        var managers = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        int index = 0;
        foreach (JsonElement element in objects.Value.EnumerateArray())
        {
            string path = ContentReader.Index("$.objects", index++);
            if (!reader.ExpectObject(element, path))
                continue;
            reader.CheckKnownFields(element, path, "kind", "road", "distance", "offset", "fields");
            // All the shared fields are read before the first skip, so an entry with both a bad
            // kind and a bad distance has both reported in one run.
            string kind = reader.RequireString(element, "kind", path);
            int roadIndex = reader.RequireInt(element, "road", path);
            float distance = reader.RequireFloat(element, "distance", path);
            float offset = reader.GetFloat(element, "offset", path, 0f);
            JsonElement fields = reader.GetObject(element, "fields", path, false) ?? EmptyObject;
            if (kind.Length == 0)
                continue;
            if (!registry.TryGetObject(kind, out LevelObjectRegistry.ObjectKind objectKind))
            {
                reader.Problem(ContentReader.Child(path, "kind"), $"unknown object kind '{kind}' (known: {string.Join(", ", registry.ObjectKinds)})");
                continue;
            }

            // Looks up by file index, so a road that failed to build counts as missing and its
            // objects are reported as well.
            RoadEntry? road = FindRoad(roads, roadIndex);
            if (road == null)
            {
                reader.Problem(ContentReader.Child(path, "road"), $"no road {roadIndex} (the level has {roads.Count})");
                continue;
            }

            float length = road.Road.GetTotalDistance(0f);
            // The small margin forgives rounding at the road's end: on a 20 m road 20.0005 passes
            // and 20.01 is reported. A bad distance or offset does not skip the object; it is
            // still built so that its own fields are checked.
            if (distance < 0f || distance > length + 1e-3f)
                reader.Problem(ContentReader.Child(path, "distance"), $"{distance} is outside road {roadIndex} (0 to {length:0.##})");
            if (offset < -1f || offset > 1f)
                reader.Problem(ContentReader.Child(path, "offset"), $"{offset} is outside the road (-1 to 1)");

            if (!managers.TryGetValue(objectKind.ManagerName, out GameObject? managerObject))
            {
                managerObject = world.CreateGameObject(objectKind.ManagerName, level.Transform);
                // A manager name without a registered setup gets a plain object that only groups
                // its children.
                if (registry.TryGetManager(objectKind.ManagerName, out Action<GameObject> addManager))
                    addManager(managerObject);
                managers[objectKind.ManagerName] = managerObject;
            }

            context.Roads.GetStartEndDistanceForRoad(road.Road, out float roadStart, out _);
            context.Parent = managerObject.Transform;
            context.RoadIndex = roadIndex;
            context.Road = road.Road;
            context.RoadObject = road.Object;
            context.RoadDistance = distance;
            // Distance along the whole level: 5 m into a road that starts at 40 m gives 45.
            // RoadDistance keeps the 5.
            context.LevelDistance = roadStart + distance;
            context.Offset = offset;
            context.Path = path;
            context.FieldsPath = ContentReader.Child(path, "fields");
            GameObject? go = Invoke(objectKind.Factory, world, context, fields, reader);
            if (go == null)
                continue;
            // Unlike a road, an object keeps a parent its factory chose; only one without a parent
            // goes under the manager.
            if (go.Transform.Parent == null)
                go.Transform.SetParent(managerObject.Transform, false);
            // Uses the placement component the factory added, if there is one, and overwrites its
            // values with those of the file. UpdateTransform comes last so that it works from the
            // new values.
            RunnerLevelObjectTransform placement = go.GetComponent<RunnerLevelObjectTransform>() ?? go.AddComponent<RunnerLevelObjectTransform>();
            placement.roadDistance = context.LevelDistance;
            placement.standingRoad = road.Road;
            placement.standingRoadDistance = distance;
            placement.roadOffset = offset;
            placement.UpdateTransform();
        }
    }

    /// <summary>
    /// Compares the stored file index instead of indexing the list, since skipped roads leave gaps.
    /// Negative, too large and skipped indices all give null.
    /// </summary>
    private static RoadEntry? FindRoad(List<RoadEntry> roads, int index)
    {
        foreach (RoadEntry r in roads)
        {
            if (r.Index == index)
                return r;
        }

        return null;
    }

    /// <summary>
    /// Runs a factory and turns expected failures into problems, so one bad entry doesn't end the
    /// check. A ContentException keeps its own paths; the four general types, which JsonElement
    /// reads can throw on wrong or missing values, are reported at context.Path, so that must be
    /// set first. Other exceptions pass through. A factory may also return null itself, and no
    /// problem is added for that here.
    /// </summary>
    private static GameObject? Invoke(LevelObjectFactory factory, World world, LevelObjectContext context, JsonElement fields, ContentReader reader)
    {
        try
        {
            return factory(world, context, fields);
        }
        catch (ContentException e)
        {
            foreach (ContentProblem p in e.Problems)
                reader.Problem(p.Path, p.Reason);
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException or KeyNotFoundException)
        {
            reader.Problem(context.Path, "could not be built: " + e.Message);
            return null;
        }
    }

    // ---- Built-in road kinds ----

    /// <summary>A control point of a spline road: "position" (in the road's frame) and "size" (the road's width there).</summary>
    public static readonly LevelFieldSet RoadPointFields = new(
        LevelField.Point("position", Vector3.Zero, "where the point lies in the road's own frame (x right, y up, z ahead)", required: true),
        LevelField.RequiredNumber("size", 8f, "the road's width at this point", minimum: 0.5f, step: 0.5f));

    /// <summary>
    /// Static fields are set in the order they are written, so this must stay below
    /// RoadPointFields, or the list would be made with null entry fields. The 2 gives a new road in
    /// the editor the fewest points CreateSplineRoad accepts.
    /// </summary>
    public static readonly LevelFieldSet SplineRoadFields = new(
        LevelField.List("points", RoadPointFields, "the control points, the first at [0, 0, 0]", 2, required: true));

    /// <summary>
    /// Shares the "points" field with the plain spline road, as CreateSplineRoad reads it for both
    /// kinds. The breakable names are asked of the registry when needed, not fixed here.
    /// </summary>
    public static readonly LevelFieldSet PreEndingRoadFields = new(
        SplineRoadFields["points"],
        LevelField.RegisteredChoice("breakable", "block", static r => r.BreakableNames.ToArray(), "the block laid out in rows (a registered breakable)", required: true),
        LevelField.WholeNumber("itemCountHorizontalAlignment", 3, "blocks per row", minimum: 0, required: true));

    /// <summary>Names every road accepts beside its kind's own fields.</summary>
    private static readonly string[] RoadEnvelope = { "kind", "miniGame" };

    /// <summary>The names a road of these fields may carry: its kind's fields plus "kind" and "miniGame".</summary>
    public static string[] RoadFieldNames(LevelFieldSet fields) => RoadEnvelope.Concat(fields.Names).ToArray();

    /// <summary>
    /// Must stay below the field sets and RoadEnvelope: placed above them it would read null and
    /// the class would fail to initialise. For a spline road the names are kind, miniGame and
    /// points.
    /// </summary>
    private static readonly string[] SplineRoadNames = RoadFieldNames(SplineRoadFields);
    private static readonly string[] PreEndingRoadNames = RoadFieldNames(PreEndingRoadFields);

    /// <summary>"spline": a road along control points ("points": [{ "position": [x, y, z], "size": width }, ...]).</summary>
    public static GameObject? BuildSplineRoad(World world, LevelObjectContext context, JsonElement road)
    {
        // Field names are checked here and not in BuildRoads because the accepted set depends on
        // the kind. "miniGame" is let through and read later by BuildMiniGames.
        context.Reader.CheckKnownFields(road, context.Path, SplineRoadNames);
        return CreateSplineRoad<GenericSplineRoad>(world, context, road, "spline");
    }

    /// <summary>"preEnding": a spline road plus "breakable" (a registered breakable name) and "itemCountHorizontalAlignment".</summary>
    public static GameObject? BuildPreEndingRoad(World world, LevelObjectContext context, JsonElement road)
    {
        ContentReader reader = context.Reader;
        reader.CheckKnownFields(road, context.Path, PreEndingRoadNames);
        // Both settings are read before the road is built, so their problems are reported even
        // when the points are bad and no road comes back.
        string breakableName = PreEndingRoadFields["breakable"].ReadText(reader, road, context.Path);
        int perRow = PreEndingRoadFields["itemCountHorizontalAlignment"].ReadWholeNumber(reader, road, context.Path);
        if (perRow < 0)
            reader.Problem(ContentReader.Child(context.Path, "itemCountHorizontalAlignment"), "must be 0 or more");
        GameObject? go = CreateSplineRoad<PreEndingSplineRoad>(world, context, road, "preEnding");
        PreEndingSplineRoad? preEnding = go?.GetComponent<PreEndingSplineRoad>();
        if (preEnding == null)
            return go;
        // A negative count was reported above; it is stored as 0, so -2 gives a problem and a road
        // with 0, and the build can go on.
        preEnding.itemCountHorizontalAlignment = Math.Max(perRow, 0);
        if (breakableName.Length > 0)
        {
            if (context.Registry.TryGetBreakable(breakableName, out LevelObjectRegistry.BreakableKind breakable))
            {
                preEnding.preEndingRoadBreakableTemplate = breakable.Template;
                preEnding.preEndingRoadBreakableObjectWidth = breakable.ObjectWidth;
            }
            else
            {
                reader.Problem(ContentReader.Child(context.Path, "breakable"), $"unknown breakable '{breakableName}' (known: {string.Join(", ", context.Registry.BreakableNames)})");
            }
        }

        return go;
    }

    /// <summary>
    /// Shared by both built-in kinds, with T as the road component to add. Returns null when there
    /// is no point list or fewer than two usable points; other problems are reported and the road
    /// is still made, so the objects on it can be checked too.
    /// </summary>
    private static GameObject? CreateSplineRoad<T>(World world, LevelObjectContext context, JsonElement road, string kind) where T : GenericSplineRoad, new()
    {
        ContentReader reader = context.Reader;
        JsonElement? pointsArray = SplineRoadFields["points"].ReadList(reader, road, context.Path);
        if (pointsArray == null)
            return null;
        string pointsPath = ContentReader.Child(context.Path, "points");
        var points = new List<SplinePoint>();
        int i = 0;
        foreach (JsonElement p in pointsArray.Value.EnumerateArray())
        {
            string path = ContentReader.Index(pointsPath, i++);
            if (!reader.ExpectObject(p, path))
                continue;
            reader.CheckKnownFields(p, path, RoadPointFields.Names);
            Vector3 position = RoadPointFields["position"].ReadPoint(reader, p, path);
            float size = RoadPointFields["size"].ReadNumber(reader, p, path);
            // Looks only at a size that is present and a number, so a missing or mistyped one,
            // which ReadNumber deals with, isn't also called too small.
            if (p.TryGetProperty("size", out JsonElement sizeElement) && sizeElement.ValueKind == JsonValueKind.Number && size <= 0f)
                reader.Problem(ContentReader.Child(path, "size"), "a road width must be above 0");
            if (MathF.Abs(position.X) > MaxRoadCoordinate || MathF.Abs(position.Y) > MaxRoadCoordinate || MathF.Abs(position.Z) > MaxRoadCoordinate ||
                size > MaxRoadCoordinate)
            {
                // Building a road thousands of kilometres long (mesh, travel, scenery) would stall the load.
                reader.Problem(ContentReader.Child(path, "position"), $"a road point must lie within {MaxRoadCoordinate:0} m of the road's start, with a width below that");
                continue;
            }

            points.Add(new SplinePoint(position, size));
        }

        // Counts the points that were kept, not those written: a two-point road with one point at
        // z = 20000 is reported for the distance and again here.
        if (points.Count < 2)
        {
            reader.Problem(pointsPath, "a road needs at least 2 points");
            return null;
        }

        // The length is squared, so the limit is 1 mm: 0.0005 m off passes (0.00000025), 0.01 m
        // off is reported (0.0001).
        if (points[0].Position.LengthSquared() > 1e-6f)
            reader.Problem(ContentReader.Index(pointsPath, 0) + ".position", "the first point must be [0, 0, 0]: each road starts where the previous one ends");

        GameObject go = world.CreateGameObject($"Road {context.RoadIndex} ({kind})", context.Parent);
        SplineComputer spline = go.AddComponent<SplineComputer>();
        // Local space keeps the points relative to the road object, so the whole road moves with
        // its transform.
        spline.SetPoints(points.ToArray(), SplineSpace.Local);
        SplineMeshGenerator mesh = go.AddComponent<SplineMeshGenerator>();
        // Compares the exact type, so a class derived from PreEndingSplineRoad would get the
        // normal style.
        RoadVisuals.Attach(go, mesh, typeof(T) == typeof(PreEndingSplineRoad) ? RoadStyle.PreEnding : RoadStyle.Normal);
        T segment = go.AddComponent<T>();
        segment.roadSpline = spline;
        return go;
    }

    /// <summary>
    /// Ties a built road to its place in the file for the later passes. Index is the position in
    /// "roads", which can be larger than the position in the built list.
    /// </summary>
    private sealed record RoadEntry(int Index, string Path, JsonElement Element, GameObject Object, RoadBase Road);
}
