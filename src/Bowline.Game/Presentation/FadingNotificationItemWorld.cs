using System.Diagnostics.CodeAnalysis;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Rendering;

namespace Bowline.Game.Presentation;

/// <summary>A floating 3D text in the scene (reward numbers over collected money).</summary>
public sealed class FadingNotificationItemWorld : FadingNotificationItemBase
{
    public TextMesh3D? text;

    private Color? _templateColor;

    public override CreationSpace Space => CreationSpace.World;

    protected override void OnUpdate(float motionFactor)
    {
        if (text != null)
            text.Color = text.Color.WithAlpha(1f - motionFactor);
        Transform.Position = _from + (_to - _from) * motionFactor;
    }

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
            // A "<sprite=N>" tag stays: the scene text draws it as that icon (the reward's coin).
            text.Text = value;
            _templateColor ??= text.Color.WithAlpha(1f);
            text.Color = _templateColor.Value;
        }

        Transform.Position = _from;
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
