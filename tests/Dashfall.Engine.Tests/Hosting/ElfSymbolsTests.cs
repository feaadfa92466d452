/*
 * Checks that ElfSymbols reads function symbols straight from a library file. The shipped raylib
 * must yield a positive, distinct value for each name that it has, and files that cannot be read
 * as a whole library must yield an empty result instead of an exception.
 */
using Dashfall.Engine.Hosting;

namespace Dashfall.Engine.Tests.Hosting;

public class ElfSymbolsTests
{
    private static readonly string Raylib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    [Fact]
    public void The_window_librarys_unexported_entry_points_are_found_in_the_shipped_library()
    {
        // Read as a file only: the library is never loaded here.
        var found = ElfSymbols.Functions(Raylib, new[] { "InitWindow", "glfwInit", "glfwSetMouseButtonCallback", "glfwGetX11Display", "noSuchFunction" });
        Assert.Equal(new[] { "InitWindow", "glfwGetX11Display", "glfwInit", "glfwSetMouseButtonCallback" }, found.Keys.Order(StringComparer.Ordinal));
        Assert.All(found.Values, v => Assert.True(v > 0));
        Assert.Equal(4, found.Values.Distinct().Count());
    }

    [Fact]
    public void Files_without_a_symbol_table_give_nothing()
    {
        string dir = Path.Combine(Path.GetTempPath(), $"elf-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            string text = Path.Combine(dir, "not-elf.so");
            File.WriteAllText(text, "just text, long enough to be read as a header but not an ELF file at all........");
            string truncated = Path.Combine(dir, "truncated.so");
            // The first 4096 bytes keep the ELF header but cut off the rest, so places the header
            // points to can lie past the end.
            File.WriteAllBytes(truncated, File.ReadAllBytes(Raylib).AsSpan(0, 4096).ToArray());
            foreach (var path in new[] { text, truncated, Path.Combine(dir, "missing.so") })
                Assert.Empty(ElfSymbols.Functions(path, new[] { "InitWindow" }));
        }
        finally { Directory.Delete(dir, true); }
    }
}
