using System.Numerics;
using Raylib_cs;
using PlatformMesh = HalvoCompanion.Platform.Rendering.Mesh;

namespace HalvoCompanion.Desktop.Rendering;

/// <summary>
/// GPU copies of the engine's meshes, one per sub-mesh: each triangle gets its own three vertices and
/// the face's normal, for flat shading. A copy is rebuilt when its mesh changes.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    /// <summary>A copy not drawn for this many frames is released, with the engine's mesh it kept alive.</summary>
    public const int FramesKeptUnused = 300;

    private readonly Dictionary<(PlatformMesh Mesh, int SubMesh), Entry> _entries = [];
    private readonly List<(PlatformMesh, int)> _unused = [];
    private int _frame;

    private sealed class Entry
    {
        public int LastUsed;
        public int Version;
        public Mesh Gpu;
        public bool Uploaded;
    }

    /// <summary>The GPU mesh of a sub-mesh; false when it has no triangles.</summary>
    public bool TryGet(PlatformMesh mesh, int subMesh, out Mesh gpu)
    {
        if (!_entries.TryGetValue((mesh, subMesh), out var entry))
        {
            entry = new Entry { Version = -1 };
            _entries[(mesh, subMesh)] = entry;
        }

        if (entry.Version != mesh.Version)
        {
            Rebuild(entry, mesh, subMesh);
        }

        entry.LastUsed = _frame;
        gpu = entry.Gpu;
        return entry.Uploaded;
    }

    /// <summary>Ends a frame; now and then releases the copies of meshes that nothing draws any more.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0)
        {
            return;
        }

        foreach (var (key, entry) in _entries)
        {
            if (_frame - entry.LastUsed > FramesKeptUnused)
            {
                _unused.Add(key);
            }
        }

        foreach (var key in _unused)
        {
            Release(_entries[key]);
            _entries.Remove(key);
        }

        _unused.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            Release(entry);
        }

        _entries.Clear();
    }

    private static unsafe void Rebuild(Entry entry, PlatformMesh mesh, int subMesh)
    {
        Release(entry);
        entry.Version = mesh.Version;
        if ((uint)subMesh >= (uint)mesh.SubMeshCount)
        {
            return;
        }

        var triangles = mesh.TriangleSpan(subMesh);
        var vertices = mesh.VertexSpan;
        int vertexCount = triangles.Length;
        if (vertexCount == 0)
        {
            return;
        }

        var gpu = new Mesh(vertexCount, vertexCount / 3)
        {
            Vertices = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
        };
        for (int t = 0; t < triangles.Length; t += 3)
        {
            var a = vertices[triangles[t]];
            var b = vertices[triangles[t + 1]];
            var c = vertices[triangles[t + 2]];
            // Clockwise front faces of a left-handed space: this order points the normal out of the front.
            var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            if (!float.IsFinite(normal.X))
            {
                normal = Vector3.Zero;
            }

            var (first, second, third) = RaylibSpace.Winding(a, b, c);
            Write(gpu.Vertices, t, first);
            Write(gpu.Vertices, t + 1, second);
            Write(gpu.Vertices, t + 2, third);
            Write(gpu.Normals, t, normal);
            Write(gpu.Normals, t + 1, normal);
            Write(gpu.Normals, t + 2, normal);
        }

        Raylib.UploadMesh(ref gpu, false);
        entry.Gpu = gpu;
        entry.Uploaded = true;
    }

    private static unsafe void Write(float* buffer, int vertex, Vector3 v)
    {
        buffer[(3 * vertex) + 0] = v.X;
        buffer[(3 * vertex) + 1] = v.Y;
        buffer[(3 * vertex) + 2] = v.Z;
    }

    private static void Release(Entry entry)
    {
        if (entry.Uploaded)
        {
            Raylib.UnloadMesh(entry.Gpu);
            entry.Uploaded = false;
        }
    }
}
