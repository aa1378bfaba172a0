using Bowline.Engine;

namespace Bowline.Game.Runner;

/// <summary>Helpers for building level content from templates.</summary>
public static class RunnerLevelUtilities
{
    public static GameObject CreateFromTemplate(ObjectTemplate template, Transform parent) =>
        parent.GameObject.World.Instantiate(template, parent);

    public static GameObject CreateFromTemplate_Runtime(ObjectTemplate template, Transform parent) =>
        parent.GameObject.World.Instantiate(template, parent);

    /// <summary>Instantiates the template and returns its T component (null when it has none).</summary>
    public static T? CreateFromTemplate<T>(ObjectTemplate template, Transform parent) where T : class =>
        CreateFromTemplate(template, parent).GetComponent<T>();

    /// <summary>Destroys every child now, from the last to the first.</summary>
    public static void DestroyAllChildren(Transform parent)
    {
        for (int i = parent.ChildCount - 1; i >= 0; i--)
            Component.DestroyImmediate(parent.GetChild(i).GameObject);
    }
}
