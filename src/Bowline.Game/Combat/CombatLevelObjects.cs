/*
 * Turns the combat entries of a level file into game objects. Register ties each kind string to a
 * manager name, a builder and the field set that names its settings and their defaults. A builder
 * first lets Fields check the JSON, then reads each value or takes its default, and passes the
 * results to CombatTemplates, which makes the object. Bad input has two outcomes: a wrong shape,
 * an unknown choice or too fast a spin returns null and builds nothing, while a bad size is
 * reported and replaced by its default. The class keeps no state between calls.
 */
using System.Numerics;
using System.Text.Json;
using Bowline.Engine;
using Bowline.Game.Content;
using Bowline.Game.Levels;

namespace Bowline.Game.Combat;

/// <summary>
/// The combat kinds a level file may place: "enemy", "obstacle", "obstacleRotating",
/// "obstacleDynamic", "speedBand" and "bulletBlocker", with their managers.
/// </summary>
public static class CombatLevelObjects
{
    /// <summary>
    /// Register binds these strings to builders, so renaming one leaves levels that still use the
    /// old text without a match. They must also differ from each other.
    /// </summary>
    public const string EnemyKind = "enemy";
    public const string ObstacleKind = "obstacle";
    public const string RotatingObstacleKind = "obstacleRotating";
    public const string DynamicObstacleKind = "obstacleDynamic";
    public const string SpeedBandKind = "speedBand";
    public const string BulletBlockerKind = "bulletBlocker";

    /// <summary>
    /// Objects are tied to managers by name alone. Speed bands use ObstacleManagerName too, so the
    /// obstacle manager's name covers four kinds.
    /// </summary>
    public const string EnemyManagerName = "EnemyManager";
    public const string ObstacleManagerName = "ObstacleManager";
    public const string BulletBlockersName = "BulletBlockers";

    /// <summary>
    /// A field set has two uses here: its Names are the list Fields checks against, and its entries
    /// supply reader and default. A setting missing from the set would be treated as unknown.
    /// </summary>
    public static readonly LevelFieldSet EnemyFields = new(
        LevelField.Boolean("patrol", false, "walks back and forth across the road"));

    public static readonly LevelFieldSet RotatingObstacleFields = new(
        LevelField.Number("barLength", 3f, "length of the spinning bar", minimum: 0.5f, step: 0.5f),
        LevelField.Number("rotationSpeed", 120f, "degrees per second", step: 10f),
        LevelField.Choice("axis", "Y", new[] { "X", "Y", "Z" }, "the axis it spins about"));

    /// <summary>
    /// Both points are local to the placed object, so the default wall slides 4 m, from 2 m on one
    /// side of it to 2 m on the other.
    /// </summary>
    public static readonly LevelFieldSet DynamicObstacleFields = new(
        LevelField.Point("start", new Vector3(-2f, 0f, 0f), "one end of the wall's slide (local)"),
        LevelField.Point("end", new Vector3(2f, 0f, 0f), "the other end of the slide (local)"),
        LevelField.Number("moveSpeed", 2f, "metres per second", minimum: 0.5f, step: 0.5f));

    public static readonly LevelFieldSet SpeedBandFields = new(
        LevelField.Choice("direction", "forward", new[] { "forward", "backward" }, "forward speeds up, backward slows down"),
        LevelField.Number("length", 6f, "along the road", minimum: 0.5f, step: 0.5f),
        LevelField.Number("width", 3f, "across the road", minimum: 0.5f, step: 0.5f));

    public static readonly LevelFieldSet BulletBlockerFields = new(
        LevelField.Number("width", 3f, "across the road", minimum: 0.5f, step: 0.5f),
        LevelField.Number("height", 2f, "above the road", minimum: 0.5f, step: 0.5f));

    /// <summary>
    /// Each manager name passed with an object kind must be spelled as in RegisterManager, hence
    /// the shared constants. The enemy and obstacle managers are added as components to the object
    /// handed to the lambda; BulletBlockersName gets no component here.
    /// </summary>
    public static void Register(LevelObjectRegistry registry)
    {
        registry.RegisterManager(EnemyManagerName, static go => go.AddComponent<EnemyManager>());
        registry.RegisterManager(ObstacleManagerName, static go => go.AddComponent<ObstacleManager>());
        registry.RegisterObject(EnemyKind, EnemyManagerName, BuildEnemy, EnemyFields);
        registry.RegisterObject(ObstacleKind, ObstacleManagerName, BuildObstacle, LevelFieldSet.None);
        registry.RegisterObject(RotatingObstacleKind, ObstacleManagerName, BuildRotatingObstacle, RotatingObstacleFields);
        registry.RegisterObject(DynamicObstacleKind, ObstacleManagerName, BuildDynamicObstacle, DynamicObstacleFields);
        registry.RegisterObject(SpeedBandKind, ObstacleManagerName, BuildSpeedBand, SpeedBandFields);
        registry.RegisterObject(BulletBlockerKind, BulletBlockersName, BuildBulletBlocker, BulletBlockerFields);
    }

    /// <summary>fields: "patrol" (bool, default false). Health and reward come from the configuration at level start.</summary>
    public static GameObject? BuildEnemy(World world, LevelObjectContext context, JsonElement fields)
    {
        ContentReader r = context.Reader;
        if (!Fields(context, fields, EnemyFields))
            return null;
        // Without a fields object the && stops at false, which equals the declared default. The
        // default itself is not consulted, so changing it in EnemyFields means changing this line
        // too.
        bool patrol = IsObject(fields) && EnemyFields["patrol"].ReadBoolean(r, fields, context.FieldsPath);
        return CombatTemplates.BuildEnemy(world, patrol);
    }

    /// <summary>A spiky block; no fields.</summary>
    public static GameObject? BuildObstacle(World world, LevelObjectContext context, JsonElement fields)
    {
        if (!Fields(context, fields, LevelFieldSet.None))
            return null;
        return CombatTemplates.BuildStaticObstacle(world);
    }

    /// <summary>fields: "barLength" (above 0, default 3), "rotationSpeed" (degrees per second, default 120), "axis" ("X", "Y" or "Z", default "Y").</summary>
    public static GameObject? BuildRotatingObstacle(World world, LevelObjectContext context, JsonElement fields)
    {
        LevelFieldSet f = RotatingObstacleFields;
        if (!Fields(context, fields, f))
            return null;
        float barLength = Positive(context, fields, f["barLength"]);
        float speed = Float(context, fields, f["rotationSpeed"]);
        // The sign is left alone because it gives the direction of spin: -3600 passes and -3601 is
        // refused. Unlike a bad bar length, this refuses the whole object.
        if (MathF.Abs(speed) > MaxRotationSpeed)
        {
            context.Problem("rotationSpeed", $"'rotationSpeed' must be at most {MaxRotationSpeed:0} degrees a second either way");
            return null;
        }

        string axisText = IsObject(fields) ? f["axis"].ReadText(context.Reader, fields, context.FieldsPath) : f["axis"].DefaultText;
        RotationAxis axis;
        // The text is matched exactly, capitals included, so "y" lands in the default branch and
        // no obstacle is built.
        switch (axisText)
        {
            case "X":
                axis = RotationAxis.X;
                break;
            case "Y":
                axis = RotationAxis.Y;
                break;
            case "Z":
                axis = RotationAxis.Z;
                break;
            default:
                context.Problem("axis", $"the rotation axis must be \"X\", \"Y\" or \"Z\", not '{axisText}'");
                return null;
        }

        return CombatTemplates.BuildRotatingObstacle(world, barLength, speed, axis);
    }

    /// <summary>fields: "start" and "end" (local points the wall slides between, default [-2,0,0] and [2,0,0]), "moveSpeed" (above 0, default 2).</summary>
    public static GameObject? BuildDynamicObstacle(World world, LevelObjectContext context, JsonElement fields)
    {
        LevelFieldSet f = DynamicObstacleFields;
        if (!Fields(context, fields, f))
            return null;
        ContentReader r = context.Reader;
        bool has = IsObject(fields);
        Vector3 start = has ? f["start"].ReadPoint(r, fields, context.FieldsPath) : f["start"].DefaultPoint;
        Vector3 end = has ? f["end"].ReadPoint(r, fields, context.FieldsPath) : f["end"].DefaultPoint;
        float speed = Positive(context, fields, f["moveSpeed"]);
        // Neither this check nor the next returns, so a wall is still built from the points as
        // read after the problem is reported. Each coordinate is tested by itself, with either
        // sign allowed.
        if (MathF.Abs(start.X) > MaxSize || MathF.Abs(start.Y) > MaxSize || MathF.Abs(start.Z) > MaxSize
            || MathF.Abs(end.X) > MaxSize || MathF.Abs(end.Y) > MaxSize || MathF.Abs(end.Z) > MaxSize)
            context.Problem("end", $"the wall's start and end must lie within {MaxSize:0} m of the object");
        // Squared distance is compared, so 1e-6 means the ends are less than 1 mm apart. Such a
        // wall would have no path to slide along.
        if (Vector3.DistanceSquared(start, end) < 1e-6f)
            context.Problem("end", "the wall's end must differ from its start");
        return CombatTemplates.BuildDynamicObstacle(world, start, end, speed);
    }

    /// <summary>fields: "direction" ("forward" speeds up, "backward" slows down; default "forward"), "length" (default 6) and "width" (default 3), both above 0.</summary>
    public static GameObject? BuildSpeedBand(World world, LevelObjectContext context, JsonElement fields)
    {
        LevelFieldSet f = SpeedBandFields;
        if (!Fields(context, fields, f))
            return null;
        // The choice is settled before the sizes are read, so a bad direction returns null without
        // length or width being checked.
        string directionText = IsObject(fields) ? f["direction"].ReadText(context.Reader, fields, context.FieldsPath) : f["direction"].DefaultText;
        ObstacleSpeedBand.Direction direction;
        if (directionText == "forward")
        {
            direction = ObstacleSpeedBand.Direction.Forward;
        }
        else if (directionText == "backward")
        {
            direction = ObstacleSpeedBand.Direction.Backward;
        }
        else
        {
            context.Problem("direction", $"a speed band's direction must be \"forward\" or \"backward\", not '{directionText}'");
            return null;
        }

        float length = Positive(context, fields, f["length"]);
        float width = Positive(context, fields, f["width"]);
        return CombatTemplates.BuildSpeedBand(world, direction, length, width);
    }

    /// <summary>fields: "width" (default 3) and "height" (default 2), both above 0.</summary>
    public static GameObject? BuildBulletBlocker(World world, LevelObjectContext context, JsonElement fields)
    {
        LevelFieldSet f = BulletBlockerFields;
        if (!Fields(context, fields, f))
            return null;
        float width = Positive(context, fields, f["width"]);
        float height = Positive(context, fields, f["height"]);
        return CombatTemplates.BuildBulletBlocker(world, width, height);
    }

    /// <summary>
    /// Fields also accepts missing and null JSON, so a true result from it does not mean there is
    /// an object to read. Readers need this second test before looking up a property.
    /// </summary>
    private static bool IsObject(JsonElement fields) => fields.ValueKind == JsonValueKind.Object;

    /// <summary>Missing fields are fine (every kind has defaults); anything else must be an object of known names.</summary>
    private static bool Fields(LevelObjectContext context, JsonElement fields, LevelFieldSet known)
    {
        // Undefined is the value of a default JsonElement, as when the entry has no fields at all;
        // Null is an explicit JSON null. Both mean that defaults apply.
        if (fields.ValueKind is JsonValueKind.Undefined or JsonValueKind.Null)
            return true;
        if (!context.Reader.ExpectObject(fields, context.FieldsPath))
            return false;
        // The result of the name check is not used, so an unknown name does not stop the object
        // from being built.
        context.Reader.CheckKnownFields(fields, context.FieldsPath, known.Names);
        return true;
    }

    /// <summary>
    /// Gives the number without any range check; callers add their own, as Positive and the
    /// rotation speed test do.
    /// </summary>
    private static float Float(LevelObjectContext context, JsonElement fields, LevelField field) =>
        IsObject(fields) ? field.ReadNumber(context.Reader, fields, context.FieldsPath) : field.DefaultNumber;

    private const float MaxSize = LevelBuilder.MaxObjectSize;

    /// <summary>The fastest a rotating obstacle may turn, in degrees a second (ten turns a second).</summary>
    public const float MaxRotationSpeed = 3600f;

    /// <summary>
    /// Keeps sizes and the wall's speed above 0 and up to MaxSize. A barLength of -1 is reported
    /// and 3 comes back, so the builder carries on with a usable value. Zero is refused, MaxSize
    /// itself is allowed.
    /// </summary>
    private static float Positive(LevelObjectContext context, JsonElement fields, LevelField field)
    {
        float value = Float(context, fields, field);
        if (value > 0f && value <= MaxSize)
            return value;
        // The invariant culture keeps the decimal point the same as in JSON, so 0.5 is not shown
        // as 0,5 on some systems.
        context.Problem(field.Name, $"'{field.Name}' must be above 0 and at most {MaxSize:0}, not {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        return field.DefaultNumber;
    }
}
