namespace Bowline.Desktop.Rendering;

/// <summary>A GPU copy a <see cref="GpuCache{TSource, TResource}"/> keeps: when it was last drawn, and how to free it.</summary>
internal interface IGpuResource
{
    int LastUsedFrame { get; set; }

    /// <summary>Frees the GPU side (nothing when it was never sent).</summary>
    void Unload();
}
