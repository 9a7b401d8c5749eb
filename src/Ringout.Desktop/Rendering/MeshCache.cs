using System.Numerics;
using Raylib_cs;
using Ringout.Engine.Rendering;
using EColor = Ringout.Engine.Core.Color;

namespace Ringout.Desktop.Rendering;

/// <summary>A mesh uploaded to the graphics library; valid until the cache frees it.</summary>
public readonly record struct MeshHandle(int Id)
{
    public bool IsValid => Id > 0;
}

/// <summary>
/// Uploads each <see cref="MeshData"/> once (converted to the library's frame, with vertex
/// colours) and hands out handles for drawing. Meshes too big for 16-bit indices are split into
/// several parts. Meshes that have not been drawn for a while are freed by <see cref="Collect"/>
/// (a rebuilt floor leaves its old mesh behind); everything is freed on dispose.
/// </summary>
public sealed class MeshCache : IDisposable
{
    private const int MaxPartVertices = 65535;

    private readonly Dictionary<MeshData, MeshHandle> byData = new(ReferenceEqualityComparer.Instance);
    private readonly List<Entry?> entries = new() { null };
    private readonly Stack<int> freeIds = new();

    private sealed class Entry
    {
        public required MeshData Data;
        public required Mesh[] Parts;
        public long LastUsedFrame;
    }

    /// <summary>Number of meshes currently on the GPU.</summary>
    public int Count => byData.Count;

    /// <summary>Frame counter used by <see cref="Collect"/>; the renderer advances it.</summary>
    public long Frame { get; set; }

    /// <summary>The handle of <paramref name="data"/>, uploading it on first use.</summary>
    public MeshHandle GetOrUpload(MeshData data)
    {
        if (byData.TryGetValue(data, out var h))
        {
            entries[h.Id]!.LastUsedFrame = Frame;
            return h;
        }
        var parts = Upload(data);
        int id;
        if (freeIds.Count > 0)
        {
            id = freeIds.Pop();
            entries[id] = new Entry { Data = data, Parts = parts, LastUsedFrame = Frame };
        }
        else
        {
            id = entries.Count;
            entries.Add(new Entry { Data = data, Parts = parts, LastUsedFrame = Frame });
        }
        h = new MeshHandle(id);
        byData[data] = h;
        return h;
    }

    public bool Contains(MeshData data) => byData.ContainsKey(data);

    /// <summary>The uploaded parts of a mesh (usually one).</summary>
    public ReadOnlySpan<Mesh> Parts(MeshHandle h)
    {
        var e = (uint)h.Id < (uint)entries.Count ? entries[h.Id] : null;
        if (e == null) return ReadOnlySpan<Mesh>.Empty;
        e.LastUsedFrame = Frame;
        return e.Parts;
    }

    public MeshData? DataOf(MeshHandle h) => (uint)h.Id < (uint)entries.Count ? entries[h.Id]?.Data : null;

    /// <summary>Frees one mesh now.</summary>
    public void Release(MeshData data)
    {
        if (!byData.Remove(data, out var h)) return;
        var e = entries[h.Id]!;
        foreach (var m in e.Parts) Raylib.UnloadMesh(m);
        entries[h.Id] = null;
        freeIds.Push(h.Id);
    }

    /// <summary>Frees meshes not drawn during the last <paramref name="unusedFrames"/> frames.</summary>
    public int Collect(long unusedFrames)
    {
        int freed = 0;
        for (int i = 1; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e == null || Frame - e.LastUsedFrame <= unusedFrames) continue;
            Release(e.Data);
            freed++;
        }
        return freed;
    }

    public void Dispose()
    {
        for (int i = 1; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e == null) continue;
            foreach (var m in e.Parts) Raylib.UnloadMesh(m);
            entries[i] = null;
        }
        entries.RemoveRange(1, entries.Count - 1);
        freeIds.Clear();
        byData.Clear();
    }

    private static Mesh[] Upload(MeshData data)
    {
        var pos = new Vector3[data.VertexCount];
        var nrm = new Vector3[data.VertexCount];
        var idx = new int[data.Indices.Length];
        Handedness.ConvertMesh(data.Positions, data.Normals, data.Indices, pos, nrm, idx);

        if (data.VertexCount <= MaxPartVertices)
            return [UploadPart(data, pos, nrm, idx, 0, idx.Length, null)];

        // Split by triangles so each part stays within 16-bit indices.
        var result = new List<Mesh>();
        var remap = new int[data.VertexCount];
        Array.Fill(remap, -1);
        var used = new List<int>();
        int start = 0;
        int t = 0;
        while (t < idx.Length)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++)
                if (remap[idx[t + k]] < 0) fresh++;
            if (used.Count + fresh > MaxPartVertices)
            {
                result.Add(UploadPart(data, pos, nrm, idx, start, t - start, used, remap));
                foreach (var v in used) remap[v] = -1;
                used.Clear();
                start = t;
                continue;
            }
            for (int k = 0; k < 3; k++)
            {
                int v = idx[t + k];
                if (remap[v] < 0)
                {
                    remap[v] = used.Count;
                    used.Add(v);
                }
            }
            t += 3;
        }
        if (t > start) result.Add(UploadPart(data, pos, nrm, idx, start, t - start, used, remap));
        return result.ToArray();
    }

    private static Mesh UploadPart(MeshData data, Vector3[] pos, Vector3[] nrm, int[] idx, int first, int count, List<int>? vertices, int[]? remap = null)
    {
        int vc = vertices?.Count ?? pos.Length;
        var mesh = new Mesh { VertexCount = vc, TriangleCount = count / 3 };
        unsafe
        {
            // Raylib frees these with its own allocator when the mesh is unloaded.
            mesh.Vertices = (float*)Raylib.MemAlloc((uint)(vc * 3 * sizeof(float)));
            mesh.Normals = (float*)Raylib.MemAlloc((uint)(vc * 3 * sizeof(float)));
            mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(vc * 2 * sizeof(float)));
            mesh.Colors = (byte*)Raylib.MemAlloc((uint)(vc * 4));
            mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(count * sizeof(ushort)));
            for (int i = 0; i < vc; i++)
            {
                int src = vertices != null ? vertices[i] : i;
                var p = pos[src];
                var n = nrm[src];
                mesh.Vertices[i * 3] = p.X; mesh.Vertices[i * 3 + 1] = p.Y; mesh.Vertices[i * 3 + 2] = p.Z;
                mesh.Normals[i * 3] = n.X; mesh.Normals[i * 3 + 1] = n.Y; mesh.Normals[i * 3 + 2] = n.Z;
                var uv = data.Uvs != null ? data.Uvs[src] : Vector2.Zero;
                mesh.TexCoords[i * 2] = uv.X; mesh.TexCoords[i * 2 + 1] = uv.Y;
                var c = data.Colors != null ? data.Colors[src] : EColor.White;
                mesh.Colors[i * 4] = ToByte(c.R);
                mesh.Colors[i * 4 + 1] = ToByte(c.G);
                mesh.Colors[i * 4 + 2] = ToByte(c.B);
                mesh.Colors[i * 4 + 3] = ToByte(c.A);
            }
            for (int i = 0; i < count; i++)
            {
                int v = idx[first + i];
                mesh.Indices[i] = (ushort)(remap != null ? remap[v] : v);
            }
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    internal static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
