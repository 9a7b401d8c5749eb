using System.Numerics;
using Ringout.Engine.Core;

namespace Ringout.Engine.Rendering;

/// <summary>
/// Merges the still renderers under a root (the floor's tiles) into a few meshes, one per shared
/// material and chunk of neighbours, so they cost a few draws instead of hundreds. Members stay
/// in the scene as they were; they are just drawn through the merged meshes.
/// A member that moves, changes its mesh or material, or gets its own overrides leaves the batch
/// and is drawn on its own from then on (a tile that starts to shake and fall); a member that is
/// deactivated drops out of the merged mesh and comes back when it is activated again.
/// Each member keeps its own range of the merged mesh for good: leaving or being switched off
/// collapses its triangles there, coming back (even somewhere else) rewrites that range, so a
/// floor that breaks and is restored round after round reuses the same arrays and only the
/// merged mesh's <see cref="MeshData.Version"/> moves on. The merged meshes are brought up to
/// date after the frame's late calls, before drawing.
/// </summary>
public sealed class StaticBatch : Component
{
    private sealed class Member
    {
        /// <summary>Who the range is kept for; null once it is free for any mesh of its size.</summary>
        public MeshRenderer? Renderer;
        public required Chunk Chunk;
        public MeshData? Mesh;
        public int Version;
        public Matrix4x4 ToBatch;
        public int FirstVertex, VertexCount, FirstIndex, IndexCount;

        /// <summary>In the batch now (its renderer is drawn through the merged mesh).</summary>
        public bool Joined;

        /// <summary>Its vertices must be written (it joined, or came back somewhere else).</summary>
        public bool Placed;
    }

    private sealed class Chunk
    {
        public required Material Material;
        public required MeshRenderer Renderer;
        public readonly List<Member> Slots = new();
        public bool Dirty = true;
        public int VertexCount, IndexCount;
        public bool AnyUv;
        public Vector3[] Positions = [];
        public Vector3[] Normals = [];
        public Color[] Colors = [];
        public Vector2[]? Uvs;
        public int[] Indices = [];
        public MeshData? Mesh;
    }

    [NonCloned] private List<Chunk> chunks = new();
    [NonCloned] private Dictionary<MeshRenderer, Member> members = new(ReferenceEqualityComparer.Instance);
    [NonCloned] private List<Member> joined = new();
    [NonCloned] private List<MeshRenderer> detachBuffer = new();
    [NonCloned] private bool rebatchOnStart;

    /// <summary>Members per merged mesh: smaller chunks rebuild faster when a tile leaves.</summary>
    public int ChunkSize { get; private set; } = 64;

    public int MemberCount => joined.Count;
    public int ChunkCount => chunks.Count;

    /// <summary>Number of merged meshes brought up to date so far (tests and diagnostics).</summary>
    public int Rebuilds { get; private set; }

    /// <summary>
    /// Batches every enabled renderer with a mesh and a shared material under
    /// <paramref name="root"/> (active ones; those with their own overrides are left alone).
    /// The merged meshes hang under a new child "StaticBatch" of the root.
    /// </summary>
    public static StaticBatch Combine(GameObject root, int chunkSize = 64)
    {
        var found = new List<MeshRenderer>();
        root.GetComponentsInChildren(found);
        var holder = new GameObject("StaticBatch", root.Transform);
        var batch = holder.AddComponent<StaticBatch>();
        batch.ChunkSize = Math.Max(1, chunkSize);
        batch.Add(found);
        return batch;
    }

    /// <summary>Takes <paramref name="renderers"/> into the batch (those that qualify). One that
    /// was in it before goes back into its old range when its mesh still fits there.</summary>
    public void Add(IReadOnlyList<MeshRenderer> renderers)
    {
        var toBatch = InverseWorld();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.IsBatched || r.Mesh == null || r.SharedMaterial == null || r.HasOverrides || !r.Enabled) continue;
            if (r.GameObject.GetComponent<StaticBatch>() != null || r.Transform.IsChildOf(Transform)) continue;
            var mesh = r.Mesh;
            if (members.TryGetValue(r, out var m) && !Fits(m, mesh, r.SharedMaterial))
            {
                // Its old range no longer fits: give it up to any mesh of that size.
                members.Remove(r);
                m.Renderer = null;
                m = null;
            }
            m ??= Claim(r, mesh, r.SharedMaterial);
            m.Mesh = mesh;
            m.Version = r.Transform.Version;
            m.ToBatch = r.Transform.LocalToWorldMatrix * toBatch;
            m.Joined = true;
            m.Placed = true;
            m.Chunk.Dirty = true;
            joined.Add(m);
            r.batch = this;
        }
        RebuildDirty();
    }

    /// <summary>Takes <paramref name="renderer"/> out of the batch; it is drawn on its own from now on.</summary>
    public void Detach(MeshRenderer renderer)
    {
        if (!members.TryGetValue(renderer, out var m) || !m.Joined) return;
        m.Joined = false;
        joined.Remove(m);
        m.Chunk.Dirty = true;
        renderer.batch = null;
    }

    /// <summary>A member was switched on or off: its chunk needs rebuilding.</summary>
    internal void MarkDirty(MeshRenderer renderer)
    {
        if (members.TryGetValue(renderer, out var m) && m.Joined) m.Chunk.Dirty = true;
    }

    /// <summary>A member is gone for good: its range is free for any mesh of its size.</summary>
    internal void Forget(MeshRenderer renderer)
    {
        Detach(renderer);
        if (members.Remove(renderer, out var m)) m.Renderer = null;
        if (ReferenceEquals(renderer.batchRange, this)) renderer.batchRange = null;
    }

    protected override void LateUpdate() => Refresh();

    /// <summary>Detaches members that changed and rebuilds the merged meshes that need it.
    /// Runs after the late calls each frame; call it directly when building the scene by hand.</summary>
    public void Refresh()
    {
        Matrix4x4? toBatch = null;
        detachBuffer.Clear();
        for (int i = 0; i < joined.Count; i++)
        {
            var m = joined[i];
            var r = m.Renderer!;
            if (!ReferenceEquals(r.Mesh, m.Mesh) || !ReferenceEquals(r.SharedMaterial, m.Chunk.Material))
            {
                detachBuffer.Add(r);
                continue;
            }
            int v = r.Transform.Version;
            if (v == m.Version) continue;
            // Versions also move when an ancestor is touched; only a real change of place counts.
            toBatch ??= InverseWorld();
            var now = r.Transform.LocalToWorldMatrix * toBatch.Value;
            if (NearlyEqual(now, m.ToBatch)) m.Version = v;
            else detachBuffer.Add(r);
        }
        for (int i = 0; i < detachBuffer.Count; i++) Detach(detachBuffer[i]);
        detachBuffer.Clear();
        RebuildDirty();
    }

    protected internal override void OnCloned(Component original)
    {
        // The copied merged meshes point at the original's members; start over from the copy's tiles.
        chunks = new();
        members = new(ReferenceEqualityComparer.Instance);
        joined = new();
        detachBuffer = new();
        rebatchOnStart = true;
    }

    protected override void Start()
    {
        if (!rebatchOnStart) return;
        rebatchOnStart = false;
        for (int i = Transform.ChildCount - 1; i >= 0; i--) GameObject.Destroy(Transform.GetChild(i).GameObject);
        if (Transform.Parent == null) return;
        var found = new List<MeshRenderer>();
        Transform.Parent.GameObject.GetComponentsInChildren(found);
        Add(found);
    }

    protected override void OnDestroy()
    {
        for (int i = 0; i < joined.Count; i++) joined[i].Renderer!.batch = null;
        foreach (var r in members.Keys)
            if (ReferenceEquals(r.batchRange, this)) r.batchRange = null;
        joined.Clear();
        members.Clear();
        chunks.Clear();
    }

    private Matrix4x4 InverseWorld()
    {
        Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var inv);
        return inv;
    }

    private static bool Fits(Member m, MeshData mesh, Material material) =>
        ReferenceEquals(m.Chunk.Material, material) && m.VertexCount == mesh.VertexCount && m.IndexCount == mesh.Indices.Length
        && (mesh.Uvs == null || m.Chunk.AnyUv);

    /// <summary>A range for <paramref name="r"/>: a free one of the mesh's size, else a new one at
    /// the end of a chunk of its material with room.</summary>
    private Member Claim(MeshRenderer r, MeshData mesh, Material material)
    {
        for (int c = 0; c < chunks.Count; c++)
        {
            var slots = chunks[c].Slots;
            for (int i = 0; i < slots.Count; i++)
            {
                var free = slots[i];
                if (free.Renderer != null || !Fits(free, mesh, material)) continue;
                free.Renderer = r;
                members[r] = free;
                r.batchRange = this;
                return free;
            }
        }
        var chunk = OpenChunk(material);
        var m = new Member
        {
            Renderer = r,
            Chunk = chunk,
            FirstVertex = chunk.VertexCount,
            VertexCount = mesh.VertexCount,
            FirstIndex = chunk.IndexCount,
            IndexCount = mesh.Indices.Length,
        };
        chunk.VertexCount += m.VertexCount;
        chunk.IndexCount += m.IndexCount;
        chunk.AnyUv |= mesh.Uvs != null;
        chunk.Slots.Add(m);
        members[r] = m;
        r.batchRange = this;
        return m;
    }

    private Chunk OpenChunk(Material material)
    {
        for (int i = chunks.Count - 1; i >= 0; i--)
            if (ReferenceEquals(chunks[i].Material, material) && chunks[i].Slots.Count < ChunkSize) return chunks[i];
        var go = new GameObject($"Batch {chunks.Count} ({material.Name})", Transform);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        // The members' own blob shadows are drawn for them; a merged mesh casts none.
        renderer.CastShadows = false;
        var chunk = new Chunk { Material = material, Renderer = renderer };
        chunks.Add(chunk);
        return chunk;
    }

    private void RebuildDirty()
    {
        for (int c = 0; c < chunks.Count; c++)
        {
            var chunk = chunks[c];
            if (!chunk.Dirty) continue;
            chunk.Dirty = false;
            Rebuild(chunk);
            Rebuilds++;
        }
    }

    private static void Rebuild(Chunk chunk)
    {
        EnsureRoom(chunk);
        bool receive = false, any = false;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var slots = chunk.Slots;
        for (int i = 0; i < slots.Count; i++)
        {
            var m = slots[i];
            bool shown = m.Joined && m.Renderer!.IsActiveAndEnabled;
            if (shown)
            {
                var mesh = m.Mesh!;
                if (m.Placed)
                {
                    m.Placed = false;
                    MeshGen.WriteVertices(mesh, m.ToBatch, Color.White, chunk.Positions, chunk.Normals, chunk.Colors, chunk.Uvs, m.FirstVertex);
                }
                MeshGen.WriteIndices(mesh, m.ToBatch.GetDeterminant() < 0f, chunk.Indices, m.FirstIndex, m.FirstVertex);
                receive |= m.Renderer!.ReceiveShadows;
                any = true;
                for (int v = m.FirstVertex, end = m.FirstVertex + m.VertexCount; v < end; v++)
                {
                    min = Vector3.Min(min, chunk.Positions[v]);
                    max = Vector3.Max(max, chunk.Positions[v]);
                }
            }
            else
            {
                // Collapsed onto one of its own vertices: nothing is drawn there.
                Array.Fill(chunk.Indices, m.FirstVertex, m.FirstIndex, m.IndexCount);
            }
        }
        chunk.Renderer.ReceiveShadows = receive;
        if (!any)
        {
            chunk.Renderer.Mesh = null;
            return;
        }
        chunk.Mesh!.Changed(Bounds.FromMinMax(min, max));
        chunk.Renderer.Mesh = chunk.Mesh;
    }

    /// <summary>Makes the chunk's arrays hold all its ranges (made anew, every range must be
    /// written again). They grow with room to spare, so a floor that takes in a few more
    /// members later does not make them again each time.</summary>
    private static void EnsureRoom(Chunk chunk)
    {
        bool uvsMissing = chunk.AnyUv && chunk.Uvs == null;
        if (chunk.Mesh != null && chunk.Positions.Length >= chunk.VertexCount && chunk.Indices.Length >= chunk.IndexCount && !uvsMissing)
            return;
        bool first = chunk.Mesh == null;
        int vertices = first ? chunk.VertexCount : chunk.VertexCount + chunk.VertexCount / 2;
        int indices = first ? chunk.IndexCount : chunk.IndexCount + chunk.IndexCount / 2;
        vertices = Math.Max(vertices, chunk.Positions.Length);
        indices = Math.Max(indices, chunk.Indices.Length);
        chunk.Positions = new Vector3[vertices];
        chunk.Normals = new Vector3[vertices];
        chunk.Colors = new Color[vertices];
        chunk.Uvs = chunk.AnyUv ? new Vector2[vertices] : null;
        // Indices past the ranges stay 0: collapsed triangles.
        chunk.Indices = new int[indices];
        chunk.Mesh = new MeshData(chunk.Positions, chunk.Normals, chunk.Indices, chunk.Colors, chunk.Uvs, chunk.Renderer.GameObject.Name);
        for (int i = 0; i < chunk.Slots.Count; i++) chunk.Slots[i].Placed = true;
    }

    private static bool NearlyEqual(in Matrix4x4 a, in Matrix4x4 b)
    {
        const float eps = 1e-4f;
        return MathF.Abs(a.M11 - b.M11) < eps && MathF.Abs(a.M12 - b.M12) < eps && MathF.Abs(a.M13 - b.M13) < eps
            && MathF.Abs(a.M21 - b.M21) < eps && MathF.Abs(a.M22 - b.M22) < eps && MathF.Abs(a.M23 - b.M23) < eps
            && MathF.Abs(a.M31 - b.M31) < eps && MathF.Abs(a.M32 - b.M32) < eps && MathF.Abs(a.M33 - b.M33) < eps
            && MathF.Abs(a.M41 - b.M41) < eps && MathF.Abs(a.M42 - b.M42) < eps && MathF.Abs(a.M43 - b.M43) < eps;
    }
}
