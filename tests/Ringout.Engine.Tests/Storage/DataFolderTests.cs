/*
 * Checks where DataFolder points, when it creates the folder and how a scene gets its own. A path
 * that is given wins, null or empty falls back to DefaultPath, and Install replaces the default
 * for one scene only.
 */
using Ringout.Engine.Storage;

namespace Ringout.Engine.Tests.Storage;

public class DataFolderTests
{
    [Fact]
    public void GivenFolder_IsCreatedOnDemandAndAnEmptyOneMeansTheDefault()
    {
        using var dir = new TempFolder();
        var target = Path.Combine(dir.Path, "nested", "data");
        var folder = new DataFolder(target);
        Assert.False(Directory.Exists(target));

        // The constructor leaves the disk alone; asking for a file creates the folder with its
        // missing parents, but not the file.
        var file = folder.FileIn("x");

        Assert.True(Directory.Exists(target));
        Assert.Equal(Path.Combine(target, "x"), file);
        Assert.Equal(DataFolder.DefaultPath(), new DataFolder("").Path);
        Assert.Equal(DataFolder.DefaultPath(), new DataFolder(null).Path);
    }

    [Fact]
    public void EachScene_HasItsOwnFolderAndAnInstalledOneReplacesTheDefault()
    {
        using var dir = new TempFolder();
        var a = new Scene("A");
        var b = new Scene("B");

        var installed = DataFolder.Install(a, new DataFolder(dir.Path));

        Assert.Same(installed, DataFolder.Of(a));
        Assert.Equal(dir.Path, DataFolder.Of(a).Path);
        Assert.Equal(DataFolder.DefaultPath(), DataFolder.Of(b).Path);
        // The default is made once per scene, so repeated calls give the same object.
        Assert.Same(DataFolder.Of(b), DataFolder.Of(b));
    }

    [Fact]
    public void DefaultFolder_EndsInOurAppFolderUnderTheDataHome()
    {
        var path = DataFolder.DefaultPath();
        Assert.True(Path.IsPathRooted(path));
        Assert.Equal("ringout", Path.GetFileName(path));
        // XDG_DATA_HOME counts only when it holds an absolute path; if it is unset, blank or
        // relative, the parent is .local/share in the user's home.
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var expectedParent = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        Assert.Equal(Path.GetFullPath(expectedParent), Path.GetFullPath(Path.GetDirectoryName(path)!));
    }
}
