/*
 * Checks that SoftwareGpu.IsSoftwareRenderer separates drivers that draw on the processor from
 * real graphics cards by the renderer string alone, and that an empty string counts as not
 * software.
 */
using Ostravel.Desktop;

namespace Ostravel.Desktop.Tests;

public sealed class SoftwareGpuTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("SwiftShader Device (Subzero)", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce GTX 1060/PCIe/SSE2", false)]
    [InlineData("", false)]
    public void A_gpu_drawn_by_the_processor_is_known_by_its_name(string renderer, bool software) =>
        Assert.Equal(software, SoftwareGpu.IsSoftwareRenderer(renderer));
}
