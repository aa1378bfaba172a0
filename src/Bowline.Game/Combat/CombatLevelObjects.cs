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
    public const string EnemyKind = "enemy";
    public const string ObstacleKind = "obstacle";
    public const string RotatingObstacleKind = "obstacleRotating";
    public const string DynamicObstacleKind = "obstacleDynamic";
    public const string SpeedBandKind = "speedBand";
    public const string BulletBlockerKind = "bulletBlocker";

    public const string EnemyManagerName = "EnemyManager";
    public const string ObstacleManagerName = "ObstacleManager";
    public const string BulletBlockersName = "BulletBlockers";

    public static void Register(LevelObjectRegistry registry)
    {
        registry.RegisterManager(EnemyManagerName, static go => go.AddComponent<EnemyManager>());
        registry.RegisterManager(ObstacleManagerName, static go => go.AddComponent<ObstacleManager>());
        registry.RegisterObject(EnemyKind, EnemyManagerName, BuildEnemy);
        registry.RegisterObject(ObstacleKind, ObstacleManagerName, BuildObstacle);
        registry.RegisterObject(RotatingObstacleKind, ObstacleManagerName, BuildRotatingObstacle);
        registry.RegisterObject(DynamicObstacleKind, ObstacleManagerName, BuildDynamicObstacle);
        registry.RegisterObject(SpeedBandKind, ObstacleManagerName, BuildSpeedBand);
        registry.RegisterObject(BulletBlockerKind, BulletBlockersName, BuildBulletBlocker);
    }

    /// <summary>fields: "patrol" (bool, default false). Health and reward come from the configuration at level start.</summary>
    public static GameObject? BuildEnemy(World world, LevelObjectContext context, JsonElement fields)
    {
        ContentReader r = context.Reader;
        if (!Fields(context, fields, "patrol"))
            return null;
        bool patrol = IsObject(fields) && r.GetBool(fields, "patrol", context.FieldsPath, false);
        return CombatTemplates.BuildEnemy(world, patrol);
    }

    /// <summary>A spiky block; no fields.</summary>
    public static GameObject? BuildObstacle(World world, LevelObjectContext context, JsonElement fields)
    {
        if (!Fields(context, fields))
            return null;
        return CombatTemplates.BuildStaticObstacle(world);
    }

    /// <summary>fields: "barLength" (above 0, default 3), "rotationSpeed" (degrees per second, default 120), "axis" ("X", "Y" or "Z", default "Y").</summary>
    public static GameObject? BuildRotatingObstacle(World world, LevelObjectContext context, JsonElement fields)
    {
        if (!Fields(context, fields, "barLength", "rotationSpeed", "axis"))
            return null;
        float barLength = Positive(context, fields, "barLength", 3f);
        float speed = Float(context, fields, "rotationSpeed", 120f);
        if (MathF.Abs(speed) > MaxRotationSpeed)
        {
            context.Problem("rotationSpeed", $"'rotationSpeed' must be at most {MaxRotationSpeed:0} degrees a second either way");
            return null;
        }
        string axisText = IsObject(fields) ? context.Reader.GetString(fields, "axis", context.FieldsPath, "Y") : "Y";
        RotationAxis axis;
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
        if (!Fields(context, fields, "start", "end", "moveSpeed"))
            return null;
        ContentReader r = context.Reader;
        bool has = IsObject(fields);
        Vector3 start = has ? r.GetVector3(fields, "start", context.FieldsPath, new Vector3(-2f, 0f, 0f)) : new Vector3(-2f, 0f, 0f);
        Vector3 end = has ? r.GetVector3(fields, "end", context.FieldsPath, new Vector3(2f, 0f, 0f)) : new Vector3(2f, 0f, 0f);
        float speed = Positive(context, fields, "moveSpeed", 2f);
        if (MathF.Abs(start.X) > MaxSize || MathF.Abs(start.Y) > MaxSize || MathF.Abs(start.Z) > MaxSize
            || MathF.Abs(end.X) > MaxSize || MathF.Abs(end.Y) > MaxSize || MathF.Abs(end.Z) > MaxSize)
            context.Problem("end", $"the wall's start and end must lie within {MaxSize:0} m of the object");
        if (Vector3.DistanceSquared(start, end) < 1e-6f)
            context.Problem("end", "the wall's end must differ from its start");
        return CombatTemplates.BuildDynamicObstacle(world, start, end, speed);
    }

    /// <summary>fields: "direction" ("forward" speeds up, "backward" slows down; default "forward"), "length" (default 6) and "width" (default 3), both above 0.</summary>
    public static GameObject? BuildSpeedBand(World world, LevelObjectContext context, JsonElement fields)
    {
        if (!Fields(context, fields, "direction", "length", "width"))
            return null;
        string directionText = IsObject(fields) ? context.Reader.GetString(fields, "direction", context.FieldsPath, "forward") : "forward";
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

        float length = Positive(context, fields, "length", 6f);
        float width = Positive(context, fields, "width", 3f);
        return CombatTemplates.BuildSpeedBand(world, direction, length, width);
    }

    /// <summary>fields: "width" (default 3) and "height" (default 2), both above 0.</summary>
    public static GameObject? BuildBulletBlocker(World world, LevelObjectContext context, JsonElement fields)
    {
        if (!Fields(context, fields, "width", "height"))
            return null;
        float width = Positive(context, fields, "width", 3f);
        float height = Positive(context, fields, "height", 2f);
        return CombatTemplates.BuildBulletBlocker(world, width, height);
    }

    private static bool IsObject(JsonElement fields) => fields.ValueKind == JsonValueKind.Object;

    /// <summary>Missing fields are fine (every kind has defaults); anything else must be an object of known names.</summary>
    private static bool Fields(LevelObjectContext context, JsonElement fields, params string[] known)
    {
        if (fields.ValueKind is JsonValueKind.Undefined or JsonValueKind.Null)
            return true;
        if (!context.Reader.ExpectObject(fields, context.FieldsPath))
            return false;
        context.Reader.CheckKnownFields(fields, context.FieldsPath, known);
        return true;
    }

    private static float Float(LevelObjectContext context, JsonElement fields, string name, float defaultValue) =>
        IsObject(fields) ? context.Reader.GetFloat(fields, name, context.FieldsPath, defaultValue) : defaultValue;

    private const float MaxSize = LevelBuilder.MaxObjectSize;

    /// <summary>The fastest a rotating obstacle may turn, in degrees a second (ten turns a second).</summary>
    public const float MaxRotationSpeed = 3600f;

    private static float Positive(LevelObjectContext context, JsonElement fields, string name, float defaultValue)
    {
        float value = Float(context, fields, name, defaultValue);
        if (value > 0f && value <= MaxSize)
            return value;
        context.Problem(name, $"'{name}' must be above 0 and at most {MaxSize:0}, not {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        return defaultValue;
    }
}
