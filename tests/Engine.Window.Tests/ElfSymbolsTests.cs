/*
 * Checks the symbol lookup in ELF files, once on the real native library beside the test binary
 * and once on bytes that are not a 64-bit ELF file.
 */
namespace Engine.Window.Tests;

public class ElfSymbolsTests
{
    private static string ShippedLibrary => Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    [Fact]
    public void The_shipped_window_library_carries_the_event_setters_the_input_hooks()
    {
        var wanted = new[] { "InitWindow", "CloseWindow", "glfwSetMouseButtonCallback", "glfwSetKeyCallback" };

        var found = ElfSymbols.Find(ShippedLibrary, wanted);

        // If a new window library drops its symbol table, quick clicks are lost again: this says so before a user does.
        Assert.Equal(wanted.Order(), found.Keys.Order());
        // A name that is not found is missing from the result, so the comparison above catches it;
        // these two catch a zero address and two setters sharing one.
        Assert.All(found.Values, v => Assert.NotEqual(0UL, v));
        Assert.NotEqual(found["glfwSetMouseButtonCallback"], found["glfwSetKeyCallback"]);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x7F, (byte)'E', (byte)'L', (byte)'F', 1, 1 })]
    [InlineData(new byte[] { (byte)'M', (byte)'Z', 0, 0 })]
    public void A_file_that_is_no_64_bit_elf_gives_nothing(byte[] start)
    {
        // The bytes are padded to 128, longer than a 64-bit ELF header, so it is their content
        // that is refused and not a short length. The second case has the ELF mark but the class
        // byte for 32 bits.
        var data = new byte[128];
        start.CopyTo(data, 0);
        Assert.Empty(ElfSymbols.Find(data, ["InitWindow"]));
    }
}
