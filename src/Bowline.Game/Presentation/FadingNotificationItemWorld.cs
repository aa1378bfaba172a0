using System.Diagnostics.CodeAnalysis;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Rendering;

namespace Bowline.Game.Presentation;

/// <summary>A floating 3D text in the scene (reward numbers over collected money).</summary>
public sealed class FadingNotificationItemWorld : FadingNotificationItemBase
{
    public TextMesh3D? text;

    public override CreationSpace Space => CreationSpace.World;

    protected override void OnUpdate(float motionFactor)
    {
        if (text != null)
            text.Color = text.Color.WithAlpha(1f - motionFactor);
        Transform.Position = _from + (_to - _from) * motionFactor;
    }

    private Color? _templateColor;

    public override void SetTextColor(Color color)
    {
        if (text != null)
            text.Color = color;
    }

    [SuppressMessage("Naming", "CA1725", Justification = "`text` is this item's public text field.")]
    protected override void PostStartNotification(string value)
    {
        if (text != null)
        {
            text.Text = WithoutSpriteTags(value);
            _templateColor ??= text.Color.WithAlpha(1f);
            text.Color = _templateColor.Value;
        }

        Transform.Position = _from;
    }

    /// <summary>
    /// The text without its "&lt;sprite=N&gt;" icon tags: a 3D text has no icon atlas, and a reward
    /// text must not show the tag itself. The trailing space before a removed icon goes too.
    /// </summary>
    public static string WithoutSpriteTags(string value)
    {
        int tag = value.IndexOf("<sprite=", StringComparison.Ordinal);
        if (tag < 0)
            return value;
        var sb = new System.Text.StringBuilder(value.Length);
        int i = 0;
        while (tag >= 0)
        {
            int end = value.IndexOf('>', tag);
            if (end < 0)
                break;
            sb.Append(value, i, tag - i);
            i = end + 1;
            tag = value.IndexOf("<sprite=", i, StringComparison.Ordinal);
        }

        sb.Append(value, i, value.Length - i);
        return sb.ToString().Trim();
    }

    /// <summary>The game's world item: a bold gold number with a dark outline that eases upwards.</summary>
    public static ObjectTemplate CreateTemplate(float motionDuration = 0.9f) =>
        ObjectTemplate.FromFactory("FadingNotificationItemWorld", world =>
        {
            var go = new GameObject("FadingNotificationItemWorld", world);
            TextMesh3D mesh = go.AddComponent<TextMesh3D>();
            mesh.Color = GameColors.Money;
            mesh.FontSize = 0.9f;
            mesh.OutlineColor = GameColors.MoneyDark;
            mesh.OutlineWidth = 0.06f;
            mesh.FaceCamera = true;
            FadingNotificationItemWorld item = go.AddComponent<FadingNotificationItemWorld>();
            item.text = mesh;
            item.motionDuration = motionDuration;
            item.motionCurve = GameCurves.CreateEaseOut();
            return go;
        });
}
