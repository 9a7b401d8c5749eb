using Ringout.Engine.Content;
using Ringout.Engine.Core;
using Ringout.Game.Collection;

namespace Ringout.Game.Combat.Models;

/// <summary>
/// The models of all skins, read from content/models: an index file lists one model file per
/// skin in skin order. Descriptions are read and checked when the library loads; meshes are
/// built on first request and kept. Safe to use from several threads.
/// </summary>
public sealed class SkinModelLibrary
{
    public const string Folder = "models";
    public const string IndexPath = Folder + "/models.json";

    /// <summary>Generous ceiling for one skin (body, segment, tip) on the software rasteriser.</summary>
    public const int TriangleBudget = 3000;

    private static readonly Lazy<SkinModelLibrary> SharedLibrary = new(() => Load(), LazyThreadSafetyMode.ExecutionAndPublication);

    private readonly ModelDescription[] descriptions;
    private readonly string[] files;
    private readonly SkinModel?[] built;
    private readonly SkinModelBuilder builder = new();
    private readonly object gate = new();

    private SkinModelLibrary(ModelDescription[] descriptions, string[] files)
    {
        this.descriptions = descriptions;
        this.files = files;
        built = new SkinModel?[descriptions.Length];
    }

    /// <summary>The library of the shipped content, loaded on first use.</summary>
    public static SkinModelLibrary Shared => SharedLibrary.Value;

    /// <summary>Number of skins (43).</summary>
    public int Count => descriptions.Length;

    public IReadOnlyList<ModelDescription> Descriptions => descriptions;

    /// <summary>Content path of skin <paramref name="skinId"/>'s model file.</summary>
    public string FileOf(int skinId) => files[skinId];

    /// <summary>Reads the index and every model file; throws <see cref="ContentException"/> naming
    /// the file and field of the first fault. <paramref name="root"/> is the content folder (the shipped one when null).</summary>
    public static SkinModelLibrary Load(string indexPath = IndexPath, string? root = null)
    {
        var index = ContentLoader.Load<ModelIndexData>(indexPath, root);
        int expected = SkinTypeSupplement.GetMax();
        if (index.Models.Count != expected)
            throw new ContentException(indexPath, "models", $"lists {index.Models.Count} models; every one of the {expected} skins needs one");
        var folder = indexPath.Contains('/') ? indexPath[..indexPath.LastIndexOf('/')] : "";
        var descriptions = new ModelDescription[expected];
        var files = new string[expected];
        for (int id = 0; id < expected; id++)
        {
            var file = (folder.Length > 0 ? folder + "/" : "") + index.Models[id] + ".json";
            var d = ContentLoader.Load<ModelDescription>(file, root);
            if (d.ModelId != id)
                throw new ContentException(file, "modelID", $"is {d.ModelId}, but the index lists this file for skin {id}");
            descriptions[id] = d;
            files[id] = file;
        }
        return new SkinModelLibrary(descriptions, files);
    }

    /// <summary>
    /// The built model of skin <paramref name="skinId"/>. A number outside the skins shows skin 0,
    /// as the character composer does.
    /// </summary>
    public SkinModel Get(int skinId)
    {
        if ((uint)skinId >= (uint)descriptions.Length) skinId = 0;
        var m = Volatile.Read(ref built[skinId]);
        if (m != null) return m;
        lock (gate)
        {
            m = built[skinId];
            if (m != null) return m;
            m = builder.Build(descriptions[skinId]);
            Check(m, files[skinId]);
            Volatile.Write(ref built[skinId], m);
            return m;
        }
    }

    public SkinModel Get(SkinType skin) => Get((int)skin);

    /// <summary>Builds every skin now (a loading screen, or the content lint).</summary>
    public IReadOnlyList<SkinModel> BuildAll()
    {
        var all = new SkinModel[descriptions.Length];
        for (int i = 0; i < all.Length; i++) all[i] = Get(i);
        return all;
    }

    /// <summary>How far an eye's centre may stand out of the body's shapes (eyes on stalks sit a little proud).</summary>
    public const float EyeTolerance = 0.02f;

    /// <summary>What a usable model must have: something to draw in the body, the segment and the
    /// tip, and eyes that sit on the body.</summary>
    private static void Check(SkinModel m, string file)
    {
        foreach (var piece in new[] { ModelPiece.Body, ModelPiece.Naka, ModelPiece.Saki })
        {
            var part = m[piece];
            if (!part.HasSlot(ModelDescription.SlotMain) && !part.HasSlot(ModelDescription.SlotFixed))
                throw new ContentException(file, "parts", $"the {piece.ToString().ToLowerInvariant()} has no shape in slot 0 or 3");
        }
        if (m.HasEyes)
        {
            // The whites are generated around the anchors, so only the body's own shapes count.
            var b = m.BodyShapeBounds;
            if (!b.Contains(m.EyeLeft, EyeTolerance) || !b.Contains(m.EyeRight, EyeTolerance))
                throw new ContentException(file, "eyes", "an eye anchor lies outside the body");
        }
        if (m.TriangleCount > TriangleBudget)
            Log.Warning($"[Models] {m.Name} uses {m.TriangleCount} triangles, above the budget of {TriangleBudget}");
    }
}
