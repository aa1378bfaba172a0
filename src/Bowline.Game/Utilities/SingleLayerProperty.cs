namespace Bowline.Game.Utilities;

/// <summary>One physics layer chosen by index, with its mask.</summary>
public sealed class SingleLayerProperty
{
    public int LayerIndex { get; private set; }

    public int Mask => 1 << LayerIndex;

    /// <summary>Accepts 1 to 31; anything else leaves the index as it was.</summary>
    public void Set(int layerIndex)
    {
        if (layerIndex >= 1 && layerIndex <= 31)
            LayerIndex = layerIndex;
    }
}
