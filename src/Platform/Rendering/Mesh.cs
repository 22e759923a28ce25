using System.Numerics;

namespace HalvoCompanion.Platform.Rendering;

/// <summary>
/// Triangle geometry: vertex positions and, per sub-mesh, a triangle index list. Front faces wind
/// clockwise as seen from the side they face, in the left-handed world.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private int[][] _subMeshes = [[]];

    public Mesh(string name = "")
    {
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>Grows by one with every change, so a renderer knows when to rebuild what it made from the mesh.</summary>
    public int Version { get; private set; }

    public int VertexCount => _vertices.Length;

    public int SubMeshCount => _subMeshes.Length;

    /// <summary>A copy of the vertex positions.</summary>
    public Vector3[] Vertices
    {
        get => [.. _vertices];
        set => SetVertices(value);
    }

    public ReadOnlySpan<Vector3> VertexSpan => _vertices;

    public void SetVertices(IReadOnlyList<Vector3> positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        _vertices = [.. positions];
        Version++;
    }

    /// <summary>Sets the triangle list of <paramref name="subMesh"/>, adding sub-meshes up to it when needed.</summary>
    public void SetTriangles(IReadOnlyList<int> triangles, int subMesh = 0)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        ArgumentOutOfRangeException.ThrowIfNegative(subMesh);
        if (triangles.Count % 3 != 0)
        {
            throw new ArgumentException($"Mesh '{Name}': a triangle list needs a multiple of 3 indices, not {triangles.Count}.", nameof(triangles));
        }

        for (int i = 0; i < triangles.Count; i++)
        {
            if ((uint)triangles[i] >= (uint)_vertices.Length)
            {
                throw new ArgumentException(
                    $"Mesh '{Name}': triangle index {triangles[i]} at {i} is outside the {_vertices.Length} vertices; set the vertices first.",
                    nameof(triangles));
            }
        }

        if (subMesh >= _subMeshes.Length)
        {
            var grown = new int[subMesh + 1][];
            Array.Copy(_subMeshes, grown, _subMeshes.Length);
            for (int i = _subMeshes.Length; i < grown.Length; i++)
            {
                grown[i] = [];
            }

            _subMeshes = grown;
        }

        _subMeshes[subMesh] = [.. triangles];
        Version++;
    }

    /// <summary>A copy of the triangle list of <paramref name="subMesh"/>.</summary>
    public int[] GetTriangles(int subMesh = 0) => [.. TriangleSpan(subMesh)];

    public ReadOnlySpan<int> TriangleSpan(int subMesh)
    {
        if ((uint)subMesh >= (uint)_subMeshes.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(subMesh), subMesh, $"Mesh '{Name}' has {_subMeshes.Length} sub-meshes.");
        }

        return _subMeshes[subMesh];
    }

    public override string ToString() => $"Mesh '{Name}' ({_vertices.Length} vertices, {_subMeshes.Length} sub-meshes)";
}
