/*
 * Checks that GraphicsRenderer.IsSoftware tells software renderers from hardware ones by the name
 * string alone.
 */
namespace Derrick.Raylib.Tests;

public sealed class GraphicsRendererTests
{
    /// <summary>
    /// The Radeon name contains "LLVM" yet expects false, so that word alone must not decide. Empty
    /// and null names also count as hardware.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon Graphics (radeonsi, renoir, LLVM 15.0.7, DRM 3.49)", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Software_renderers_are_known_by_their_name(string? name, bool software)
    {
        Assert.Equal(software, GraphicsRenderer.IsSoftware(name));
    }
}
