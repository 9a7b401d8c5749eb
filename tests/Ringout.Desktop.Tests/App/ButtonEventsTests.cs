/*
 * Looks up function names in the bundled Linux graphics library and checks both outcomes: names
 * that are all present give one non-zero value apiece, while one unknown name, or a file that is
 * not ELF, turns the whole result into null.
 */
using Ringout.Desktop.Input;

namespace Ringout.Desktop.Tests.App;

public class ButtonEventsTests
{
    private static string Library => Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    [Fact]
    public void TheGraphicsLibrarysSymbolTable_HasTheButtonHandlerBesideAnExportedAnchor()
    {
        var values = ElfSymbols.Find(Library, "IsMouseButtonDown", "glfwSetMouseButtonCallback", "glfwGetCurrentContext");
        Assert.NotNull(values);
        Assert.All(values, v => Assert.NotEqual(0UL, v));
        // Distinct values rule out a lookup that gives the same address for different names.
        Assert.Equal(3, values.Distinct().Count());
    }

    [Fact]
    public void AMissingSymbolOrAFileThatIsNotElf_GiveNothing_SoInputFallsBackToPolling()
    {
        Assert.Null(ElfSymbols.Find(Library, "IsMouseButtonDown", "noSuchFunctionAnywhere"));
        var text = Path.GetTempFileName();
        try
        {
            File.WriteAllText(text, "not a library");
            Assert.Null(ElfSymbols.Find(text, "IsMouseButtonDown"));
        }
        finally
        {
            File.Delete(text);
        }
    }
}
