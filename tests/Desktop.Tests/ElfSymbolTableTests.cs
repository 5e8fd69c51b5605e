/*
 * Checks that ElfSymbolTable.TryFind reads symbol values from the bytes of the bundled Linux
 * library, and that it refuses other data or an incomplete match.
 */
using Howlwood.Desktop;

namespace Howlwood.Desktop.Tests;

public class ElfSymbolTableTests
{
    [Fact]
    public void TheWindowLibrarysHiddenMouseCallbackIsFound()
    {
        string library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        string[] names = ["InitWindow", "glfwSetMouseButtonCallback", "glfwGetCurrentContext"];
        var values = new ulong[names.Length];

        Assert.True(ElfSymbolTable.TryFind(File.ReadAllBytes(library), names, values));

        // Each name fills the slot of the same index, and a zero would mean its value was not
        // filled in.
        Assert.All(values, value => Assert.NotEqual(0UL, value));
    }

    [Fact]
    public void AFileThatIsNoElfFileOrLacksANameFindsNothing()
    {
        string library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        var values = new ulong[2];

        Assert.False(ElfSymbolTable.TryFind("not an ELF file at all, just words......................................"u8, ["InitWindow"], values));
        // One missing name fails the whole lookup, and values stays all zero even though
        // InitWindow exists.
        Assert.False(ElfSymbolTable.TryFind(File.ReadAllBytes(library), ["InitWindow", "noSuchFunctionAnywhere"], values));
        Assert.Equal(new ulong[2], values);
    }
}
