/*
 * Checks that DeviceId.Resolve takes the machine id file's trimmed text when there is any, and
 * otherwise makes a random id that it stores in the data folder and finds again on later calls.
 */
using Ringout.Engine.Storage;

namespace Ringout.Engine.Tests.Storage;

public class DeviceIdTests
{
    [Fact]
    public void SystemMachineId_IsUsedTrimmed()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("machine-id"), "  0123abcd\n");

        Assert.Equal("0123abcd", DeviceId.Resolve(dir.File("machine-id"), dir.File("data")));
        Assert.False(File.Exists(Path.Combine(dir.File("data"), DeviceId.FileName)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithoutUsableMachineId_ARandomIdIsMadeOnceAndKept(bool emptyMachineIdFile)
    {
        using var dir = new TempFolder();
        var machineId = dir.File("machine-id");
        // Covers both a missing file and one that is blank once trimmed.
        if (emptyMachineIdFile) File.WriteAllText(machineId, " \n");
        var data = dir.File("data");

        var first = DeviceId.Resolve(machineId, data);
        var second = DeviceId.Resolve(machineId, data);

        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, second);
        Assert.Equal(first, File.ReadAllText(Path.Combine(data, DeviceId.FileName)).Trim());
    }

    [Fact]
    public void TwoInstallsWithoutMachineId_GetDifferentIds()
    {
        using var dir = new TempFolder();
        // Separate data folders act as two installs, so neither can pick up the other's stored id.
        var a = DeviceId.Resolve(dir.File("none"), dir.File("a"));
        var b = DeviceId.Resolve(dir.File("none"), dir.File("b"));
        Assert.NotEqual(a, b);
    }
}
