namespace Ringout.Desktop.Rendering;

/// <summary>
/// The bookkeeping of a cache of things uploaded to the graphics library: one slot per source
/// object, handed out as an id (0 is "none"), reused once released, marked on every use so that
/// <see cref="Collect"/> can free what has not been drawn for a while. Uploading and unloading
/// are the owner's; the slots only remember what it uploaded and the source version it came from.
/// Freed entries are kept for the next upload: things that go unseen for a while and come back
/// (tiles that only show while they break) cost no new bookkeeping each time.
/// </summary>
internal sealed class GpuSlots<TData, TGpu> where TData : class
{
    private readonly Dictionary<TData, int> byData = new(ReferenceEqualityComparer.Instance);
    private readonly List<Entry?> entries = new() { null };
    private readonly Stack<int> freeIds = new();
    private readonly Stack<Entry> spareEntries = new();
    private readonly Action<TGpu> unload;

    /// <param name="unload">Frees what one slot uploaded.</param>
    /// <param name="reserve">Entries made now, for the first uploads of play.</param>
    public GpuSlots(Action<TGpu> unload, int reserve = 0)
    {
        this.unload = unload;
        for (int i = 0; i < reserve; i++) spareEntries.Push(new Entry());
    }

    public sealed class Entry
    {
        public TData Data = null!;
        public TGpu Gpu = default!;
        public int Version;
        public long LastUsedFrame;
    }

    public int Count => byData.Count;

    /// <summary>Frame counter used by <see cref="Collect"/>; the renderer advances it.</summary>
    public long Frame { get; set; }

    public bool Contains(TData data) => byData.ContainsKey(data);

    /// <summary>The slot of <paramref name="data"/>, marked as used this frame.</summary>
    public bool TryGet(TData data, out int id, out Entry entry)
    {
        if (byData.TryGetValue(data, out id))
        {
            entry = entries[id]!;
            entry.LastUsedFrame = Frame;
            return true;
        }
        entry = null!;
        return false;
    }

    /// <summary>Takes a free slot for what was just uploaded from <paramref name="data"/>.</summary>
    public int Add(TData data, TGpu gpu, int version)
    {
        var entry = spareEntries.Count > 0 ? spareEntries.Pop() : new Entry();
        entry.Data = data;
        entry.Gpu = gpu;
        entry.Version = version;
        entry.LastUsedFrame = Frame;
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
        byData[data] = id;
        return id;
    }

    /// <summary>The slot behind an id, or null; <paramref name="markUsed"/> counts it as drawn.</summary>
    public Entry? At(int id, bool markUsed = true)
    {
        var e = (uint)id < (uint)entries.Count ? entries[id] : null;
        if (e != null && markUsed) e.LastUsedFrame = Frame;
        return e;
    }

    /// <summary>Unloads and frees the slot of <paramref name="data"/> now.</summary>
    public void Release(TData data)
    {
        if (!byData.Remove(data, out int id)) return;
        var entry = entries[id]!;
        unload(entry.Gpu);
        entries[id] = null;
        freeIds.Push(id);
        entry.Data = null!;
        entry.Gpu = default!;
        spareEntries.Push(entry);
    }

    /// <summary>Frees what was not drawn during the last <paramref name="unusedFrames"/> frames.</summary>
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

    /// <summary>Unloads everything.</summary>
    public void Clear()
    {
        for (int i = 1; i < entries.Count; i++)
            if (entries[i] is { } e) unload(e.Gpu);
        entries.RemoveRange(1, entries.Count - 1);
        freeIds.Clear();
        byData.Clear();
    }
}
