using System.Numerics;
using Ringout.Engine.Core;

namespace Ringout.Engine.Rendering;

/// <summary>
/// Merges the still renderers under a root (the floor's tiles) into a few meshes, one per shared
/// material and chunk of neighbours, so they cost a few draws instead of hundreds. Members stay
/// in the scene as they were; they are just drawn through the merged meshes.
/// A member that moves, changes its mesh or material, or gets its own overrides leaves the batch
/// and is drawn on its own from then on (a tile that starts to shake and fall); a member that is
/// deactivated drops out of the merged mesh and comes back when it is activated again. The
/// merged meshes are rebuilt after the frame's late calls, before drawing.
/// </summary>
public sealed class StaticBatch : Component
{
    private sealed class Member
    {
        public required MeshRenderer Renderer;
        public required MeshData Mesh;
        public required Chunk Chunk;
        public int Version;
        public Matrix4x4 ToBatch;
    }

    private sealed class Chunk
    {
        public required Material Material;
        public required MeshRenderer Renderer;
        public readonly List<Member> Members = new();
        public bool Dirty = true;
    }

    [NonCloned] private List<Chunk> chunks = new();
    [NonCloned] private Dictionary<MeshRenderer, Member> members = new(ReferenceEqualityComparer.Instance);
    [NonCloned] private List<MeshRenderer> detachBuffer = new();
    [NonCloned] private List<(MeshData, Matrix4x4, Color)> parts = new();
    [NonCloned] private bool rebatchOnStart;

    /// <summary>Members per merged mesh: smaller chunks rebuild faster when a tile leaves.</summary>
    public int ChunkSize { get; private set; } = 64;

    public int MemberCount => members.Count;
    public int ChunkCount => chunks.Count;

    /// <summary>Number of merged meshes rebuilt so far (tests and diagnostics).</summary>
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

    /// <summary>Takes <paramref name="renderers"/> into the batch (those that qualify).</summary>
    public void Add(IReadOnlyList<MeshRenderer> renderers)
    {
        var toBatch = InverseWorld();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.IsBatched || r.Mesh == null || r.SharedMaterial == null || r.HasOverrides || !r.Enabled) continue;
            if (r.GameObject.GetComponent<StaticBatch>() != null || r.Transform.IsChildOf(Transform)) continue;
            var chunk = OpenChunk(r.SharedMaterial);
            var m = new Member
            {
                Renderer = r,
                Mesh = r.Mesh,
                Chunk = chunk,
                Version = r.Transform.Version,
                ToBatch = r.Transform.LocalToWorldMatrix * toBatch,
            };
            chunk.Members.Add(m);
            chunk.Dirty = true;
            members[r] = m;
            r.batch = this;
        }
        RebuildDirty();
    }

    /// <summary>Takes <paramref name="renderer"/> out of the batch; it is drawn on its own from now on.</summary>
    public void Detach(MeshRenderer renderer)
    {
        if (!members.Remove(renderer, out var m)) return;
        m.Chunk.Members.Remove(m);
        m.Chunk.Dirty = true;
        renderer.batch = null;
    }

    /// <summary>A member was switched on or off: its chunk needs rebuilding.</summary>
    internal void MarkDirty(MeshRenderer renderer)
    {
        if (members.TryGetValue(renderer, out var m)) m.Chunk.Dirty = true;
    }

    protected override void LateUpdate() => Refresh();

    /// <summary>Detaches members that changed and rebuilds the merged meshes that need it.
    /// Runs after the late calls each frame; call it directly when building the scene by hand.</summary>
    public void Refresh()
    {
        Matrix4x4? toBatch = null;
        detachBuffer.Clear();
        foreach (var (r, m) in members)
        {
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
        detachBuffer = new();
        parts = new();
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
        foreach (var r in members.Keys) r.batch = null;
        members.Clear();
        chunks.Clear();
    }

    private Matrix4x4 InverseWorld()
    {
        Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var inv);
        return inv;
    }

    private Chunk OpenChunk(Material material)
    {
        for (int i = chunks.Count - 1; i >= 0; i--)
            if (ReferenceEquals(chunks[i].Material, material) && chunks[i].Members.Count < ChunkSize) return chunks[i];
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
            parts.Clear();
            bool receive = false;
            foreach (var m in chunk.Members)
            {
                if (!m.Renderer.IsActiveAndEnabled) continue;
                parts.Add((m.Mesh, m.ToBatch, Color.White));
                receive |= m.Renderer.ReceiveShadows;
            }
            chunk.Renderer.ReceiveShadows = receive;
            chunk.Renderer.Mesh = parts.Count > 0 ? MeshGen.Combine(parts, chunk.Renderer.GameObject.Name) : null;
            parts.Clear();
            Rebuilds++;
        }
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
