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
/// several parts. A mesh rewritten in place (its <see cref="MeshData.Version"/> moved on: a merged
/// floor whose tiles come and go) is refreshed on the GPU in place when it kept its size, and
/// uploaded again otherwise. Meshes that have not been drawn for a while are freed by
/// <see cref="Collect"/>; everything is freed on dispose.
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
        public int Version;
        public long LastUsedFrame;
    }

    // Raylib's buffer slots of a mesh (positions, UVs, normals, colours; indices).
    private const int PositionBuffer = 0, UvBuffer = 1, NormalBuffer = 2, ColorBuffer = 3, IndexBuffer = 6;

    /// <summary>Number of meshes currently on the GPU.</summary>
    public int Count => byData.Count;

    /// <summary>Meshes refreshed in place after they were rewritten (tests and diagnostics).</summary>
    public int Refreshes { get; private set; }

    /// <summary>Meshes uploaded again because they were rewritten at another size.</summary>
    public int Reuploads { get; private set; }

    /// <summary>Frame counter used by <see cref="Collect"/>; the renderer advances it.</summary>
    public long Frame { get; set; }

    /// <summary>The handle of <paramref name="data"/>, uploading it on first use.</summary>
    public MeshHandle GetOrUpload(MeshData data)
    {
        if (byData.TryGetValue(data, out var h))
        {
            var e = entries[h.Id]!;
            e.LastUsedFrame = Frame;
            if (e.Version != data.Version) Refresh(e);
            return h;
        }
        var parts = Upload(data);
        var entry = new Entry { Data = data, Parts = parts, Version = data.Version, LastUsedFrame = Frame };
        int id;
        if (freeIds.Count > 0)
        {
            id = freeIds.Pop();
            entries[id] = entry;
        }
        else
        {
            id = entries.Count;
            entries.Add(entry);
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

    /// <summary>Brings the GPU copy of a rewritten mesh up to date: its buffers overwritten in
    /// place when it is one part of the same size, else uploaded again.</summary>
    private void Refresh(Entry e)
    {
        var data = e.Data;
        e.Version = data.Version;
        if (e.Parts.Length == 1 && e.Parts[0].VertexCount == data.VertexCount && e.Parts[0].TriangleCount * 3 == data.Indices.Length
            && data.VertexCount <= MaxPartVertices)
        {
            unsafe
            {
                ref var mesh = ref e.Parts[0];
                Fill(mesh, data);
                int vc = mesh.VertexCount;
                Raylib.UpdateMeshBuffer(mesh, PositionBuffer, mesh.Vertices, vc * 3 * sizeof(float), 0);
                Raylib.UpdateMeshBuffer(mesh, UvBuffer, mesh.TexCoords, vc * 2 * sizeof(float), 0);
                Raylib.UpdateMeshBuffer(mesh, NormalBuffer, mesh.Normals, vc * 3 * sizeof(float), 0);
                Raylib.UpdateMeshBuffer(mesh, ColorBuffer, mesh.Colors, vc * 4, 0);
                Raylib.UpdateMeshBuffer(mesh, IndexBuffer, mesh.Indices, data.Indices.Length * sizeof(ushort), 0);
            }
            Refreshes++;
            return;
        }
        foreach (var m in e.Parts) Raylib.UnloadMesh(m);
        e.Parts = Upload(data);
        Reuploads++;
    }

    /// <summary>Writes a single-part mesh's vertices and indices, in the library's frame, into its
    /// CPU-side buffers (raylib keeps them after the upload).</summary>
    private static unsafe void Fill(in Mesh mesh, MeshData data)
    {
        var positions = data.Positions;
        var normals = data.Normals;
        var uvs = data.Uvs;
        var colors = data.Colors;
        for (int i = 0; i < positions.Length; i++)
        {
            var p = Handedness.ToGl(positions[i]);
            var n = Handedness.ToGl(normals[i]);
            mesh.Vertices[i * 3] = p.X; mesh.Vertices[i * 3 + 1] = p.Y; mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X; mesh.Normals[i * 3 + 1] = n.Y; mesh.Normals[i * 3 + 2] = n.Z;
            var uv = uvs != null ? uvs[i] : Vector2.Zero;
            mesh.TexCoords[i * 2] = uv.X; mesh.TexCoords[i * 2 + 1] = uv.Y;
            var c = colors != null ? colors[i] : EColor.White;
            mesh.Colors[i * 4] = ToByte(c.R);
            mesh.Colors[i * 4 + 1] = ToByte(c.G);
            mesh.Colors[i * 4 + 2] = ToByte(c.B);
            mesh.Colors[i * 4 + 3] = ToByte(c.A);
        }
        // Mirrored into the library's frame, every triangle is reversed.
        var idx = data.Indices;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            mesh.Indices[t] = (ushort)idx[t];
            mesh.Indices[t + 1] = (ushort)idx[t + 2];
            mesh.Indices[t + 2] = (ushort)idx[t + 1];
        }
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
