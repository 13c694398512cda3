/*
 * Checks that RaylibWindow.IsSoftware judges a GL renderer by its name alone: processor
 * rasterisers give true, GPU names and null give false.
 */
using Kerbrunner.Raylib.Window;

namespace Kerbrunner.Raylib.Tests;

public class SoftwareGlTests
{
    /// <summary>
    /// The Radeon row names LLVM too, so that word alone must not decide.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData(null, false)]
    public void Renderers_that_run_on_the_processor_are_told_from_GPUs_by_name(string? renderer, bool software)
        => Assert.Equal(software, RaylibWindow.IsSoftware(renderer));
}
