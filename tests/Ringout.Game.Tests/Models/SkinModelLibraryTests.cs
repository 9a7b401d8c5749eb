/*
 * Writes a throwaway content folder of model JSON into a sandbox and loads it through the library,
 * so each test can damage one file and watch where that is caught. Index and identity errors (a
 * skin left out, a file missing, a wrong modelID) stop Load itself, while a model that parses but
 * cannot be shown fails only when Get builds it. Both stages report a ContentException, whose File
 * and Field the tests check. The remaining tests cover the fallback to skin 0 and the rule that a
 * model is built once and then shared, also between threads.
 */
using Ringout.Engine.Content;
using Ringout.Game.Combat.Models;
using Ringout.Game.Tests.Core;

namespace Ringout.Game.Tests.Models;

/// <summary>Loading the model index and files, and handing out built models.</summary>
public class SkinModelLibraryTests
{
    /// <summary>
    /// Centre height 0.5 and radius 0.45; the eyes are placed against this sphere.
    /// </summary>
    private const string Body = "{ \"kind\": \"sphere\", \"radius\": 0.45, \"position\": [0, 0.5, 0] }";
    /// <summary>
    /// One part tagged naka and one tagged saki. A model lacking either is refused under the field
    /// "parts", so the good models carry both.
    /// </summary>
    private const string Tail = "{ \"kind\": \"sphere\", \"radius\": 0.2, \"model\": \"naka\" }, { \"kind\": \"sphere\", \"radius\": 0.15, \"model\": \"saki\" }";
    /// <summary>
    /// The left eye lies about 0.38 from the centre of the Body sphere, inside its radius of 0.45,
    /// so these eyes sit on the body. The "eyes" fault below raises the height from 0.6 to 1.6,
    /// which puts them about 1.16 away.
    /// </summary>
    private const string Eyes = "\"eyes\": { \"left\": [-0.18, 0.6, 0.32], \"size\": [0.2, 0.25, 0.14] }";

    /// <summary>A content folder with 43 plain models; <paramref name="change"/> may rewrite any file first.</summary>
    private static string WriteModels(Sandbox box, Action<Dictionary<string, string>>? change = null)
    {
        // Keyed by file name without folder or extension. The index goes in under "models" like
        // any other entry, so a test can rewrite or remove it the same way.
        var files = new Dictionary<string, string>();
        var names = new List<string>();
        for (int i = 0; i < 43; i++)
        {
            names.Add("m" + i);
            files["m" + i] = "{ \"modelID\": " + i + ", \"modelName\": \"M" + i + "\", " + Eyes + ", \"parts\": [" + Body + ", " + Tail + "] }";
        }
        files["models"] = "{ \"models\": [" + string.Join(", ", names.Select(n => "\"" + n + "\"")) + "] }";
        // Runs after the full valid set is in place and before anything is written, so a removed
        // entry simply never reaches the disk.
        change?.Invoke(files);
        var root = Path.Combine(box.Folder, "content");
        Directory.CreateDirectory(Path.Combine(root, "models"));
        foreach (var (name, json) in files) File.WriteAllText(Path.Combine(root, "models", name + ".json"), json);
        return root;
    }

    [Fact]
    public void ASkinNumberOutsideTheCatalogue_ShowsSkinZero_AndModelsAreBuiltOnce()
    {
        using var box = new Sandbox();
        var root = WriteModels(box);
        var lib = SkinModelLibrary.Load(root: root);
        var zero = lib.Get(0);
        // Ids run from 0 to 42, so 43 is the first one past the end. It must give the very object
        // of skin 0, not an equal copy.
        Assert.Same(zero, lib.Get(43));
        Assert.Same(zero, lib.Get(-1));
        Assert.Same(zero, lib.Get(int.MaxValue));
        Assert.Same(lib.Get(7), lib.Get(7));
        Assert.Equal("M7", lib.Get(7).Name);
        Assert.Equal("models/m7.json", lib.FileOf(7));
        Assert.Equal(43, lib.BuildAll().Count);
    }

    [Fact]
    public void ModelsBuiltFromManyThreads_AreTheSameObjects()
    {
        using var box = new Sandbox();
        var root = WriteModels(box);
        var lib = SkinModelLibrary.Load(root: root);
        var seen = new SkinModel[8][];
        // Eight workers ask for the models in the same order, which makes them likely to want the
        // same unbuilt one together. Row 0 then serves as the reference for the other seven.
        Parallel.For(0, seen.Length, t => seen[t] = Enumerable.Range(0, 43).Select(lib.Get).ToArray());
        for (int t = 1; t < seen.Length; t++)
            for (int i = 0; i < 43; i++)
                Assert.Same(seen[0][i], seen[t][i]);
    }

    [Fact]
    public void AnIndexMissingASkin_IsRefused()
    {
        using var box = new Sandbox();
        // The other 41 model files are still written, so only their absence from the index can
        // cause the refusal.
        var root = WriteModels(box, f => f["models"] = "{ \"models\": [\"m0\", \"m1\"] }");
        var e = Assert.Throws<ContentException>(() => SkinModelLibrary.Load(root: root));
        Assert.Equal(SkinModelLibrary.IndexPath, e.File);
        Assert.Equal("models", e.Field);
    }

    [Fact]
    public void AFileListedForTheWrongSkin_IsRefused_NamingTheFile()
    {
        using var box = new Sandbox();
        // The search text must match the spacing WriteModels uses, or Replace changes nothing and
        // the file stays valid.
        var root = WriteModels(box, f => f["m5"] = f["m5"].Replace("\"modelID\": 5", "\"modelID\": 6", StringComparison.Ordinal));
        var e = Assert.Throws<ContentException>(() => SkinModelLibrary.Load(root: root));
        Assert.Equal("models/m5.json", e.File);
        Assert.Equal("modelID", e.Field);
    }

    [Fact]
    public void AMissingModelFile_IsRefused_NamingIt()
    {
        using var box = new Sandbox();
        // The index still lists m12, so the error has to name the model file and not the index.
        var root = WriteModels(box, f => f.Remove("m12"));
        var e = Assert.Throws<ContentException>(() => SkinModelLibrary.Load(root: root));
        Assert.Equal("models/m12.json", e.File);
    }

    [Theory]
    [InlineData("naka", "parts")]
    [InlineData("saki", "parts")]
    [InlineData("body", "parts")]
    [InlineData("eyes", "eyes")]
    public void AModelThatCannotBeShown_FailsWhenBuilt_NamingTheFileAndWhatIsWrong(string fault, string field)
    {
        using var box = new Sandbox();
        // Each text keeps modelID 3 and valid JSON, so it passes Load and breaks one display rule
        // only: no naka part, no saki part, no untagged body, or eyes off the body.
        string broken = fault switch
        {
            // Only eyes on the body: nothing to see but two floating eyes.
            "body" => "{ \"modelID\": 3, \"modelName\": \"M3\", " + Eyes + ", \"parts\": [" + Tail + "] }",
            "naka" => "{ \"modelID\": 3, \"modelName\": \"M3\", " + Eyes + ", \"parts\": [" + Body + ", { \"kind\": \"sphere\", \"radius\": 0.15, \"model\": \"saki\" }] }",
            "saki" => "{ \"modelID\": 3, \"modelName\": \"M3\", " + Eyes + ", \"parts\": [" + Body + ", { \"kind\": \"sphere\", \"radius\": 0.2, \"model\": \"naka\" }] }",
            _ => "{ \"modelID\": 3, \"modelName\": \"M3\", \"eyes\": { \"left\": [-0.18, 1.6, 0.32], \"size\": [0.2, 0.25, 0.14] }, \"parts\": [" + Body + ", " + Tail + "] }",
        };
        var root = WriteModels(box, f => f["m3"] = broken);
        var lib = SkinModelLibrary.Load(root: root);
        // A broken neighbour must not stop other skins from being built.
        Assert.NotNull(lib.Get(2));
        var e = Assert.Throws<ContentException>(() => lib.Get(3));
        Assert.Equal("models/m3.json", e.File);
        Assert.Equal(field, e.Field);
    }
}
