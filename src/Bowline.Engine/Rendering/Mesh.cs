using System.Numerics;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Physics;

namespace Bowline.Engine.Rendering;

/// <summary>
/// Triangle mesh data in local space. Generators fill it; the host uploads it again whenever
/// <see cref="Version"/> changes. Two UV channels: 0 for the surface texture, 1 for a second layer.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name = "Mesh")
    {
        Name = name;
    }

    public string Name { get; set; }

    public Vector3[] Vertices { get; private set; } = Array.Empty<Vector3>();

    public Vector3[] Normals { get; private set; } = Array.Empty<Vector3>();

    public Vector2[] Uv0 { get; private set; } = Array.Empty<Vector2>();

    public Vector2[] Uv1 { get; private set; } = Array.Empty<Vector2>();

    /// <summary>Per-vertex colours; empty means white.</summary>
    public Color[] Colors { get; private set; } = Array.Empty<Color>();

    /// <summary>Triangle list, three indices per triangle, clockwise seen from the front.</summary>
    public int[] Indices { get; private set; } = Array.Empty<int>();

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    /// <summary>Bumped by <see cref="MarkChanged"/>; hosts re-upload when it moves.</summary>
    public int Version { get; private set; }

    public Bounds LocalBounds { get; private set; }

    /// <summary>Makes room for the given counts, reusing the arrays when they are big enough.</summary>
    public void Resize(int vertexCount, int indexCount)
    {
        if (Vertices.Length < vertexCount)
        {
            Vertices = new Vector3[vertexCount];
            Normals = new Vector3[vertexCount];
            Uv0 = new Vector2[vertexCount];
            Uv1 = new Vector2[vertexCount];
            if (Colors.Length > 0)
            {
                Color[] colors = new Color[vertexCount];
                Array.Fill(colors, Color.White);
                Array.Copy(Colors, colors, Colors.Length);
                Colors = colors;
            }
        }

        if (Indices.Length < indexCount)
            Indices = new int[indexCount];
        VertexCount = vertexCount;
        IndexCount = indexCount;
    }

    public void EnableColors()
    {
        if (Colors.Length < Vertices.Length)
        {
            Colors = new Color[Vertices.Length];
            Array.Fill(Colors, Color.White);
        }
    }

    /// <summary>Call after writing the arrays: recomputes the bounds and bumps the version.</summary>
    public void MarkChanged()
    {
        if (VertexCount == 0)
        {
            LocalBounds = default;
        }
        else
        {
            Vector3 min = Vertices[0], max = Vertices[0];
            for (int i = 1; i < VertexCount; i++)
            {
                min = Vector3.Min(min, Vertices[i]);
                max = Vector3.Max(max, Vertices[i]);
            }

            LocalBounds = new Bounds(min, max);
        }

        Version++;
    }
}
