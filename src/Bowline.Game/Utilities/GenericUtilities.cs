using System.Globalization;
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Logging;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Physics;
using Bowline.Engine.Rendering;
using Bowline.Engine.Services;

namespace Bowline.Game.Utilities;

/// <summary>Small stateless helpers used all over the game.</summary>
public static class GenericUtilities
{
    /// <summary>Short number text: 999, 1k, 12.34k, 123.4k, 1.23M, 123.4M; below 1,000 grouped by thousands.</summary>
    public static string KiloFormatNumber(int number)
    {
        CultureInfo c = CultureInfo.InvariantCulture;
        if (number >= 100_000_000)
            return (number / 1_000_000d).ToString("0.#M", c);
        if (number >= 1_000_000)
            return (number / 1_000_000d).ToString("0.##M", c);
        if (number >= 100_000)
            return (number / 1_000d).ToString("0.#k", c);
        if (number >= 1_000)
            return (number / 1_000d).ToString("0.##k", c);
        return number.ToString("#,0", c);
    }

    /// <summary>
    /// The entry at <paramref name="index"/>; past the end the last step continues linearly (one entry:
    /// that entry). A negative index reads the first entry. An empty table logs an error to <paramref name="log"/> and gives 0.
    /// </summary>
    public static int GetContinousData(int[] dataArray, int index, Logger log)
    {
        if (dataArray == null || dataArray.Length == 0)
        {
            log.Error("GetContinousData : the data array is empty.");
            return 0;
        }

        if (index < 0)
            index = 0;
        int length = dataArray.Length;
        if (index < length)
            return dataArray[index];
        if (length == 1)
            return dataArray[0];
        long last = dataArray[length - 1];
        long step = last - dataArray[length - 2];
        // Long arithmetic and a clamp: a far index must not wrap around into a negative price.
        long value = last + (index - length + 1L) * step;
        return value > int.MaxValue ? int.MaxValue : value < int.MinValue ? int.MinValue : (int)value;
    }

    /// <inheritdoc cref="GetContinousData(int[], int, Logger)"/>
    public static float GetContinousData(float[] dataArray, int index, Logger log)
    {
        if (dataArray == null || dataArray.Length == 0)
        {
            log.Error("GetContinousData : the data array is empty.");
            return 0f;
        }

        if (index < 0)
            index = 0;
        int length = dataArray.Length;
        if (index < length)
            return dataArray[index];
        if (length == 1)
            return dataArray[0];
        float last = dataArray[length - 1];
        return last + (index - length + 1) * (last - dataArray[length - 2]);
    }

    /// <summary>The entry at <paramref name="index"/> modulo the length (it cycles, negative indices too); null for an empty table.</summary>
    public static string? GetContinousData(string[] dataArray, int index)
    {
        if (dataArray == null || dataArray.Length == 0)
            return null;
        int i = index % dataArray.Length;
        return dataArray[i < 0 ? i + dataArray.Length : i];
    }

    public static bool IsNullOrEmpty(string? input) => string.IsNullOrEmpty(input);

    public static bool IsNullOrWhiteSpace(string? input) => string.IsNullOrWhiteSpace(input);

    /// <summary>The text with every white-space character removed.</summary>
    public static string RemoveWhiteSpace(string input)
    {
        if (string.IsNullOrEmpty(input))
            return input ?? "";
        int count = 0;
        foreach (char ch in input)
        {
            if (!char.IsWhiteSpace(ch))
                count++;
        }

        if (count == input.Length)
            return input;
        return string.Create(count, input, static (span, s) =>
        {
            int j = 0;
            foreach (char ch in s)
            {
                if (!char.IsWhiteSpace(ch))
                    span[j++] = ch;
            }
        });
    }

    public static void SetPositionX(Transform transform, float value) => transform.Position = transform.Position with { X = value };

    public static void SetPositionY(Transform transform, float value) => transform.Position = transform.Position with { Y = value };

    public static void SetPositionZ(Transform transform, float value) => transform.Position = transform.Position with { Z = value };

    public static void SetLocalPositionX(Transform transform, float value) => transform.LocalPosition = transform.LocalPosition with { X = value };

    public static void SetLocalPositionY(Transform transform, float value) => transform.LocalPosition = transform.LocalPosition with { Y = value };

    public static void SetLocalPositionZ(Transform transform, float value) => transform.LocalPosition = transform.LocalPosition with { Z = value };

    public static void SetLocalScaleX(Transform transform, float value) => transform.LocalScale = transform.LocalScale with { X = value };

    public static void SetLocalScaleY(Transform transform, float value) => transform.LocalScale = transform.LocalScale with { Y = value };

    public static void SetLocalScaleZ(Transform transform, float value) => transform.LocalScale = transform.LocalScale with { Z = value };

    public static void SetLocalPositionAndRotationAndScale(Transform transform, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        transform.SetLocalPositionAndRotation(position, rotation);
        transform.LocalScale = scale;
    }

    public static Vector3 WithX(Vector3 v, float x) => v with { X = x };

    public static Vector3 WithZ(Vector3 v, float z) => v with { Z = z };

    /// <summary>
    /// The union of the scene-space bounds of the mesh renderers on the object and its active
    /// children (lines, trails and particles have no fixed extent and are left out); a box of
    /// size 0 at the origin when there is none.
    /// </summary>
    public static Bounds CalculateCumulativeRendererBounds(GameObject gameObject)
    {
        var renderers = new List<MeshRenderer>();
        gameObject.GetComponentsInChildren(renderers);
        if (renderers.Count == 0)
            return new Bounds(Vector3.Zero, Vector3.Zero);
        Bounds bounds = renderers[0].GetWorldBounds();
        for (int i = 1; i < renderers.Count; i++)
            bounds = bounds.Encapsulate(renderers[i].GetWorldBounds());
        return bounds;
    }

    /// <summary>Destroys the object of every child (at the end of the frame while the world runs).</summary>
    public static void DestroyAllChildren(Transform transform)
    {
        for (int i = transform.ChildCount - 1; i >= 0; i--)
            Component.Destroy(transform.GetChild(i).GameObject);
    }

    /// <summary>Whether the point lies in the box's x and z ranges, edges included; y is ignored.</summary>
    public static bool Contains2D(Bounds bounds, Vector3 point) =>
        point.X >= bounds.Min.X && point.X <= bounds.Max.X && point.Z >= bounds.Min.Z && point.Z <= bounds.Max.Z;

    /// <summary>True when <paramref name="store"/> holds 1 for <paramref name="key"/>.</summary>
    public static bool GetBool(ISettingsStore store, string key) => store.GetInt(key, 0) == 1;

    /// <summary>Stores 1 or 0 under <paramref name="key"/>.</summary>
    public static void SetBool(ISettingsStore store, string key, bool value) => store.SetInt(key, value ? 1 : 0);

    public static bool IsApproximatelyBlack(Color color) => color.R <= 0.03f && color.G <= 0.03f && color.B <= 0.03f;

    public static bool IsApproximatelyWhite(Color color) => color.R >= 0.97f && color.G >= 0.97f && color.B >= 0.97f;
}
