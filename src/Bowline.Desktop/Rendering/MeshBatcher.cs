using System.Numerics;
using Bowline.Engine.Rendering;
using Raylib_cs;

namespace Bowline.Desktop.Rendering;

/// <summary>
/// Collects a frame's meshes and draws them instanced: opaque ones grouped by shader, mesh and
/// texture so each group is one draw call (nearest group first), then transparent ones back to front (neighbours that
/// share everything still go together). All per-object data goes up in one buffer write a frame.
/// A draw call costs a software rasteriser more than a thousand small triangles, hence the effort.
/// </summary>
internal sealed unsafe class MeshBatcher : IDisposable
{
    private const int GlFloat = 0x1406;

    /// <summary>
    /// Opaque runs handed to the driver at a time. A CPU rasteriser starts on a batch only when it
    /// is flushed; without these flushes its threads sat idle while the game thread sent the rest
    /// of the scene.
    /// </summary>
    private const int RunsPerFlush = 8;
    // Comparison delegates made once: sorting with an IComparer wraps it in a new delegate per call.
    private static readonly Comparison<Item> ByKey = CompareKeyThenNear;
    private static readonly Comparison<Item> FarFirst = (a, b) => b.Depth.CompareTo(a.Depth);
    private static readonly Comparison<Run> NearFirst = (a, b) => a.Depth.CompareTo(b.Depth);

    private readonly List<Item> _opaque = new(512);
    private readonly List<Item> _transparent = new(128);
    private readonly List<Run> _runs = new(64);
    private InstanceData[] _collected = new InstanceData[512];
    private InstanceData[] _ordered = new InstanceData[512];
    private int _count;
    private uint _instanceBuffer;
    private int _bufferCapacity;
    private int _bufferGeneration;

    public int DrawCalls { get; private set; }

    /// <summary>Triangles sent in the last frame.</summary>
    public long Triangles { get; private set; }

    public void Clear()
    {
        _opaque.Clear();
        _transparent.Clear();
        _count = 0;
    }

    public void Add(GpuMesh mesh, Texture2D texture, bool dissolve, bool flipped, RenderMode mode, float depth, in InstanceData data)
    {
        if (_count == _collected.Length)
            Array.Resize(ref _collected, _count * 2);
        _collected[_count] = data;
        // Shader variant, culling and mesh decide the state; the texture comes last.
        long key = ((dissolve ? 1L : 0L) << 62) | ((flipped ? 1L : 0L) << 61) | ((long)(mesh.Id & 0x1FFFFFFF) << 32) | texture.Id;
        var item = new Item(mesh, texture, dissolve, flipped, mode, depth, key, _count);
        _count++;
        if (mode == RenderMode.Opaque)
            _opaque.Add(item);
        else
            _transparent.Add(item);
    }

    /// <summary>
    /// Sorts what was collected and sends every object's data up in one write; call once a frame
    /// before <see cref="DrawOpaque"/> and <see cref="DrawTransparent"/>.
    /// </summary>
    public void Prepare(bool lit)
    {
        DrawCalls = 0;
        Triangles = 0;
        _runs.Clear();
        if (_count == 0)
            return;
        _opaque.Sort(ByKey);
        _transparent.Sort(FarFirst);
        if (!lit)
            return;

        int n = 0;
        for (int i = 0; i < _opaque.Count; i++)
            _ordered = Put(_ordered, n++, _collected[_opaque[i].Index]);
        for (int i = 0; i < _transparent.Count; i++)
            _ordered = Put(_ordered, n++, _collected[_transparent[i].Index]);
        Upload(n);

        // Groups of equal state, nearest group first, so the depth test throws away hidden pixels
        // before they are shaded.
        int start = 0;
        while (start < _opaque.Count)
        {
            int end = start + 1;
            while (end < _opaque.Count && _opaque[end].Key == _opaque[start].Key)
                end++;
            _runs.Add(new Run(start, end - start, _opaque[start].Depth));
            start = end;
        }

        _runs.Sort(NearFirst);
    }

    /// <summary>Draws the opaque objects (inside BeginMode3D), leaving GL as Raylib expects it.</summary>
    public void DrawOpaque(SceneShaders shaders, RlMaterialHolder fallback)
    {
        if (!shaders.IsLit)
        {
            DrawUnlit(_opaque, fallback);
            return;
        }

        if (_runs.Count == 0)
            return;
        Rlgl.DrawRenderBatchActive();
        // Opaque pixels replace what is there (drawn near to far, nothing is behind them yet):
        // blending would only make the rasteriser read every pixel back for nothing.
        Rlgl.DisableColorBlend();
        var state = new DrawState();
        for (int r = 0; r < _runs.Count; r++)
        {
            Run run = _runs[r];
            Item first = _opaque[run.Start];
            Apply(first, shaders, ref state);
            DrawInstances(first.Mesh, run.Start, run.Count);
            if (r % RunsPerFlush == RunsPerFlush - 1)
                Hosting.GlInfo.Flush();
        }

        End(ref state);
        Rlgl.EnableColorBlend();
    }

    /// <summary>Draws the see-through objects back to front, with depth writes off.</summary>
    public void DrawTransparent(SceneShaders shaders, RlMaterialHolder fallback)
    {
        if (!shaders.IsLit)
        {
            DrawUnlit(_transparent, fallback);
            return;
        }

        if (_transparent.Count == 0)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        var state = new DrawState();
        int i = 0;
        while (i < _transparent.Count)
        {
            Item first = _transparent[i];
            int j = i + 1;
            while (j < _transparent.Count && _transparent[j].Key == first.Key && _transparent[j].Mode == first.Mode)
                j++;
            if (state.Mode != first.Mode)
            {
                // Raylib flushes its batch on a blend change and leaves no program bound, so the
                // change comes first and the shader is bound again after it.
                Rlgl.SetBlendMode(first.Mode == RenderMode.Additive ? BlendMode.Additive : BlendMode.Alpha);
                state.Mode = first.Mode;
                state.Shader = null;
            }

            Apply(first, shaders, ref state);
            DrawInstances(first.Mesh, _opaque.Count + i, j - i);
            i = j;
        }

        End(ref state);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
    }

    private static InstanceData[] Put(InstanceData[] array, int i, in InstanceData d)
    {
        if (i == array.Length)
            Array.Resize(ref array, array.Length * 2);
        array[i] = d;
        return array;
    }

    private void Upload(int count)
    {
        int bytes = count * InstanceData.Size;
        if (_instanceBuffer == 0 || bytes > _bufferCapacity)
        {
            if (_instanceBuffer != 0)
                Rlgl.UnloadVertexBuffer(_instanceBuffer);
            _bufferCapacity = Math.Max(bytes * 2, 256 * InstanceData.Size);
            _instanceBuffer = Rlgl.LoadVertexBuffer(null, _bufferCapacity, true);
            _bufferGeneration++;
        }

        fixed (InstanceData* p = _ordered)
            Rlgl.UpdateVertexBuffer(_instanceBuffer, p, bytes, 0);
    }

    private static void Apply(in Item first, SceneShaders shaders, ref DrawState state)
    {
        LitShader shader = shaders.Pick(first.Dissolve, first.Texture.Id);
        if (state.Shader != shader)
        {
            shader.Begin();
            state.Shader = shader;
            state.Texture = uint.MaxValue;
        }

        if (state.Texture != first.Texture.Id)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(first.Texture.Id);
            state.Texture = first.Texture.Id;
        }

        if (state.Flipped != first.Flipped)
        {
            if (first.Flipped)
                Rlgl.DisableBackfaceCulling();
            else
                Rlgl.EnableBackfaceCulling();
            state.Flipped = first.Flipped;
        }
    }

    private void DrawInstances(GpuMesh g, int first, int count)
    {
        if (!Rlgl.EnableVertexArray(g.Mesh.VaoId))
            return;
        Rlgl.EnableVertexBuffer(_instanceBuffer);
        int offset = first * InstanceData.Size;
        for (int k = 0; k < LitShader.InstanceAttributeCount; k++)
        {
            uint slot = (uint)(LitShader.FirstInstanceAttribute + k);
            Rlgl.SetVertexAttribute(slot, 4, GlFloat, false, InstanceData.Size, offset + k * 16);
            Rlgl.EnableVertexAttribute(slot);
            RlglNative.SetVertexAttributeDivisor(slot, 1);
        }

        if (g.Indexed)
            RlglNative.DrawVertexArrayElementsInstanced(0, g.Mesh.TriangleCount * 3, null, count);
        else
            RlglNative.DrawVertexArrayInstanced(0, g.Mesh.VertexCount, count);
        DrawCalls++;
        Triangles += (long)g.Mesh.TriangleCount * count;
    }

    private static void End(ref DrawState state)
    {
        if (state.Shader == null)
            return;
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        if (state.Flipped)
            Rlgl.EnableBackfaceCulling();
        state = new DrawState();
    }

    /// <summary>Without the shader: one Raylib DrawMesh per object with its colour, unlit.</summary>
    private void DrawUnlit(List<Item> items, RlMaterialHolder fallback)
    {
        for (int i = 0; i < items.Count; i++)
        {
            Item it = items[i];
            ref InstanceData d = ref _collected[it.Index];
            fallback.Draw(it.Mesh, it.Texture, d.Color, Matrix4x4.Transpose(d.Model));
            DrawCalls++;
        }
    }

    public void Dispose()
    {
        if (_instanceBuffer != 0)
            Rlgl.UnloadVertexBuffer(_instanceBuffer);
        _instanceBuffer = 0;
    }

    private readonly record struct Item(GpuMesh Mesh, Texture2D Texture, bool Dissolve, bool Flipped, RenderMode Mode, float Depth, long Key, int Index);

    private struct DrawState
    {
        public LitShader? Shader;
        public uint Texture;
        public bool Flipped;
        public RenderMode Mode;
    }

    private readonly record struct Run(int Start, int Count, float Depth);

    /// <summary>State first, then nearest first inside a group.</summary>
    private static int CompareKeyThenNear(Item a, Item b)
    {
        int c = a.Key.CompareTo(b.Key);
        return c != 0 ? c : a.Depth.CompareTo(b.Depth);
    }
}
