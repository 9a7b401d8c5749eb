/*
 * Checks how the save file's salt setting is loaded, and what happens to a player's save when it
 * cannot be. The load tests write a small content folder into the sandbox and pass its path to
 * UserDataSettings.Load. The last test runs a UserDataStore against such a broken folder and
 * compares the save file before and after.
 */
using Ringout.Engine.Content;
using Ringout.Engine.Core;
using Ringout.Game.Core;

namespace Ringout.Game.Tests.Core;

public class UserDataSettingsTests
{
    [Fact]
    public void ShippedSettings_HoldAThirtyTwoByteSalt()
    {
        var settings = UserDataSettings.Load();
        Assert.Equal(32, settings.Salt.Length);
        // The expected bytes are read from the JSON by separate test code, so the loader is not
        // checked against itself.
        Assert.Equal(UserDataFileFormat.Salt(), settings.Salt);
    }

    /// <summary>
    /// "AAAA" is valid Base64 but decodes to three bytes, so the row shows that the length is
    /// checked as well as the encoding.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"UserDataSalt\": \"not base64!\"}")]
    [InlineData("{\"UserDataSalt\": \"AAAA\"}")]
    [InlineData("{\"UserDataSalt\": \"\"}")]
    [InlineData("{\"UserDataSalt\": 12}")]
    [InlineData("{\"UserDataSalt\": null}")]
    public void BadSalt_IsALoadErrorNamingTheFileAndTheField(string json)
    {
        using var box = new Sandbox();
        var root = WriteContent(box, json);

        var e = Assert.Throws<ContentException>(() => UserDataSettings.Load(root));

        Assert.Equal("core/userdata.json", e.File);
        Assert.Equal("UserDataSalt", e.Field);
    }

    [Fact]
    public void MissingSettingsFile_IsALoadErrorNamingIt()
    {
        using var box = new Sandbox();
        var e = Assert.Throws<ContentException>(() => UserDataSettings.Load(box.File("no-content")));
        Assert.Equal("core/userdata.json", e.File);
    }

    [Fact]
    public void BrokenSaltSetting_LeavesThePlayersFileAloneAndTheGameRuns()
    {
        using var box = new Sandbox();
        // Both errors are provoked on purpose, by the failed load and the refused save;
        // undeclared, they would make the sandbox fail the test on closing.
        box.ExpectError("userData : Cannot open the save file: ");
        box.ExpectError("userData : Data not saved: the save file is not open.");
        var store = new UserDataStore(box.DataFolder);
        store.SetMaxRank(32);
        store.LoadData();
        store.AddExp(50);
        store.SaveData();
        // These bytes from a working store are the reference for showing that the broken one did
        // not touch the file.
        var saved = File.ReadAllBytes(box.File("user_data"));
        var brokenContent = WriteContent(box, "{}");

        var broken = new UserDataStore(box.DataFolder, brokenContent);
        broken.SetMaxRank(32);
        broken.LoadData();
        broken.AddExp(1);
        broken.SaveData();

        Assert.Contains(box.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("UserDataSalt", StringComparison.Ordinal));
        Assert.Equal(saved, File.ReadAllBytes(box.File("user_data")));
        // The file itself is sound, so it must not be set aside as a broken copy either.
        Assert.Empty(Directory.GetFiles(box.Folder, "user_data.broken-*"));
        // The count is 1, not 51: the 50 saved earlier could not be read, yet the store still
        // keeps new points in memory.
        Assert.Equal(1, broken.GetExp());
    }

    /// <summary>
    /// The content root lies inside the sandbox's folder, so it is deleted along with it.
    /// </summary>
    private static string WriteContent(Sandbox box, string json)
    {
        var root = box.File("content");
        Directory.CreateDirectory(Path.Combine(root, "core"));
        File.WriteAllText(Path.Combine(root, "core", "userdata.json"), json);
        return root;
    }
}
