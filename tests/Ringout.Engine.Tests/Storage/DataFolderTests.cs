/*
 * Checks where DataFolder points, by default and when overridden, and that asking for a file in it
 * creates the folder. The override is process-wide, so the class runs in the non-parallel
 * collection and must undo what it sets.
 */
using Ringout.Engine.Storage;

namespace Ringout.Engine.Tests.Storage;

[Collection("Static state")]
public class DataFolderTests
{
    [Fact]
    public void OverriddenFolder_IsCreatedOnDemandAndEmptyOverrideRestoresTheDefault()
    {
        using var dir = new TempFolder();
        var target = Path.Combine(dir.Path, "nested", "data");
        try
        {
            DataFolder.Path = target;
            Assert.False(Directory.Exists(target));

            var file = DataFolder.FileIn("x");

            Assert.True(Directory.Exists(target));
            Assert.Equal(Path.Combine(target, "x"), file);

            DataFolder.Path = "";
            Assert.Equal(DataFolder.DefaultPath(), DataFolder.Path);
        }
        finally
        {
            // Runs even when an assertion fails, so later tests do not inherit a folder that
            // TempFolder has deleted.
            DataFolder.Path = null!;
        }
    }

    [Fact]
    public void DefaultFolder_EndsInOurAppFolderUnderTheDataHome()
    {
        var path = DataFolder.DefaultPath();
        Assert.True(Path.IsPathRooted(path));
        Assert.Equal("ringout", Path.GetFileName(path));
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME counts as unset, just like a blank one: "data" would lead to
        // .local/share under the user profile.
        var expectedParent = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        Assert.Equal(Path.GetFullPath(expectedParent), Path.GetFullPath(Path.GetDirectoryName(path)!));
    }
}
