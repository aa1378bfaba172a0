/*
 * Builds the objects that code-made models consist of. Part creates a child with a primitive
 * renderer, and Pivot creates a bare child to hang parts on and turn them about. Both create the
 * object in the parent's world, copy the parent's layer and place it in the parent's local space.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Rendering;

namespace Bowline.Game.Combat;

/// <summary>Small helpers for the code-built models: a primitive part with a shared colour or its own material, an empty pivot.</summary>
public static class ModelParts
{
    /// <summary>
    /// Takes the material for the colour from the shared set of the parent's world and passes it to
    /// the overload below, so recolouring that material may show on other parts using it.
    /// </summary>
    public static MeshRenderer Part(Transform parent, string name, PrimitiveType shape, Color color, Vector3 localPosition, Vector3 localScale, Quaternion? localRotation = null) =>
        Part(parent, name, shape, SharedMaterials.Of(parent.GameObject.World).Get(color), localPosition, localScale, localRotation);

    public static MeshRenderer Part(Transform parent, string name, PrimitiveType shape, Material material, Vector3 localPosition, Vector3 localScale, Quaternion? localRotation = null)
    {
        GameObject go = parent.GameObject.World.CreateGameObject(name, parent);
        // Copied once at creation; a later layer change on the parent has to be applied to the
        // parts as well.
        go.Layer = parent.GameObject.Layer;
        go.Transform.SetLocalPositionAndRotation(localPosition, localRotation ?? Quaternion.Identity);
        go.Transform.LocalScale = localScale;
        MeshRenderer renderer = go.AddComponent<MeshRenderer>();
        renderer.Primitive = shape;
        renderer.Material = material;
        return renderer;
    }

    /// <summary>
    /// Leaves the scale alone, so parts added below are sized by their own scale and that of the
    /// pivot's parents.
    /// </summary>
    public static Transform Pivot(Transform parent, string name, Vector3 localPosition, Quaternion? localRotation = null)
    {
        GameObject go = parent.GameObject.World.CreateGameObject(name, parent);
        go.Layer = parent.GameObject.Layer;
        go.Transform.SetLocalPositionAndRotation(localPosition, localRotation ?? Quaternion.Identity);
        return go.Transform;
    }

    /// <summary>A turn of <paramref name="degrees"/> about the x axis (tilts y towards z).</summary>
    public static Quaternion TiltX(float degrees) => Quat.AngleAxis(degrees, Vec.Right);
}
