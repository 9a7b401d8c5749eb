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
/// <see cref="Collect"/>; everything is freed on dispose. Uploading converts the mesh in buffers
/// the cache keeps, so a mesh that comes back after it was freed (a tile that only shows while
/// it breaks, a floor rewritten at another size) allocates nothing once a mesh that big was seen.
/// </summary>
public sealed class MeshCache : IDisposable
{
    private const int MaxPartVertices = 65535;

    private readonly GpuSlots<MeshData, Mesh[]> slots;

    // The mesh in the library's frame while it is uploaded, grown to the biggest mesh so far.
    private Vector3[] glPositions = new Vector3[1024];
    private Vector3[] glNormals = new Vector3[1024];
    private int[] glIndices = new int[4096];

    // One-part holders for the next uploads: made up front for the meshes a round meets for the
    // first time (the skins of new rivals, tiles that break), then given back by freed meshes.
    private const int ReservedMeshes = 96;
    private readonly Stack<Mesh[]> spareHolders = new(ReservedMeshes);

    public MeshCache()
    {
        slots = new GpuSlots<MeshData, Mesh[]>(UnloadParts, ReservedMeshes);
        for (int i = 0; i < ReservedMeshes; i++) spareHolders.Push(new Mesh[1]);
    }

    // Raylib's buffer slots of a mesh (positions, UVs, normals, colours; indices).
    private const int PositionBuffer = 0, UvBuffer = 1, NormalBuffer = 2, ColorBuffer = 3, IndexBuffer = 6;

    /// <summary>Number of meshes currently on the GPU.</summary>
    public int Count => slots.Count;

    /// <summary>Meshes refreshed in place after they were rewritten (tests and diagnostics).</summary>
    public int Refreshes { get; private set; }

    /// <summary>Meshes uploaded again because they were rewritten at another size.</summary>
    public int Reuploads { get; private set; }

    /// <summary>Frame counter used by <see cref="Collect"/>; the renderer advances it.</summary>
    public long Frame
    {
        get => slots.Frame;
        set => slots.Frame = value;
    }

    /// <summary>The handle of <paramref name="data"/>, uploading it on first use.</summary>
    public MeshHandle GetOrUpload(MeshData data)
    {
        if (slots.TryGet(data, out int id, out var e))
        {
            if (e.Version != data.Version) Refresh(e);
            return new MeshHandle(id);
        }
        return new MeshHandle(slots.Add(data, Upload(data), data.Version));
    }

    public bool Contains(MeshData data) => slots.Contains(data);

    /// <summary>The uploaded parts of a mesh (usually one).</summary>
    public ReadOnlySpan<Mesh> Parts(MeshHandle h) => slots.At(h.Id)?.Gpu ?? ReadOnlySpan<Mesh>.Empty;

    public MeshData? DataOf(MeshHandle h) => slots.At(h.Id, markUsed: false)?.Data;

    /// <summary>Frees one mesh now.</summary>
    public void Release(MeshData data) => slots.Release(data);

    /// <summary>Frees meshes not drawn during the last <paramref name="unusedFrames"/> frames.</summary>
    public int Collect(long unusedFrames) => slots.Collect(unusedFrames);

    public void Dispose() => slots.Clear();

    private void UnloadParts(Mesh[] parts)
    {
        foreach (var m in parts) Raylib.UnloadMesh(m);
        if (parts.Length != 1) return;
        parts[0] = default;
        spareHolders.Push(parts);
    }

    /// <summary>Brings the GPU copy of a rewritten mesh up to date: its buffers overwritten in
    /// place when it is one part of the same size, else uploaded again.</summary>
    private void Refresh(GpuSlots<MeshData, Mesh[]>.Entry e)
    {
        var data = e.Data;
        e.Version = data.Version;
        if (e.Gpu.Length == 1 && e.Gpu[0].VertexCount == data.VertexCount && e.Gpu[0].TriangleCount * 3 == data.Indices.Length
            && data.VertexCount <= MaxPartVertices)
        {
            unsafe
            {
                ref var mesh = ref e.Gpu[0];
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
        UnloadParts(e.Gpu);
        e.Gpu = Upload(data);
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

    private Mesh[] Upload(MeshData data)
    {
        int vertexCount = data.VertexCount, indexCount = data.Indices.Length;
        if (glPositions.Length < vertexCount)
        {
            glPositions = new Vector3[vertexCount];
            glNormals = new Vector3[vertexCount];
        }
        if (glIndices.Length < indexCount) glIndices = new int[indexCount];
        var pos = glPositions;
        var nrm = glNormals;
        var idx = glIndices;
        Handedness.ConvertMesh(data.Positions, data.Normals, data.Indices, pos, nrm, idx);

        if (vertexCount <= MaxPartVertices)
        {
            var holder = spareHolders.Count > 0 ? spareHolders.Pop() : new Mesh[1];
            holder[0] = UploadPart(data, pos, nrm, idx, 0, indexCount, null, vertexCount);
            return holder;
        }

        // Split by triangles so each part stays within 16-bit indices.
        var result = new List<Mesh>();
        var remap = new int[data.VertexCount];
        Array.Fill(remap, -1);
        var used = new List<int>();
        int start = 0;
        int t = 0;
        while (t < indexCount)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++)
                if (remap[idx[t + k]] < 0) fresh++;
            if (used.Count + fresh > MaxPartVertices)
            {
                result.Add(UploadPart(data, pos, nrm, idx, start, t - start, used, used.Count, remap));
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
        if (t > start) result.Add(UploadPart(data, pos, nrm, idx, start, t - start, used, used.Count, remap));
        return result.ToArray();
    }

    private static Mesh UploadPart(MeshData data, Vector3[] pos, Vector3[] nrm, int[] idx, int first, int count, List<int>? vertices, int vc, int[]? remap = null)
    {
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
