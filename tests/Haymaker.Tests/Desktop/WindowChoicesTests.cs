using System.Numerics;
using Haymaker.Desktop;
using Haymaker.Desktop.Rendering;

namespace Haymaker.Tests.Desktop;

public class WindowChoicesTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa X11 swrast", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData(null, false)]
    public void Only_a_software_rasteriser_counts_as_software(string? renderer, bool software) =>
        Assert.Equal(software, Multisampling.IsSoftware(renderer));

    [Theory]
    [InlineData(-1, -1)]
    [InlineData(0, 0)]
    [InlineData(4, 4)]
    [InlineData(2, 4)]   // the window layer offers 4x only
    [InlineData(8, -1)]  // not a choice: picked by the renderer
    [InlineData(-7, -1)]
    public void The_msaa_setting_becomes_what_the_window_can_have(int setting, int window) =>
        Assert.Equal(window, Multisampling.Wanted(setting));

    // The game's own camera: 70° lens, 0.3 to 160, portrait. What is in front is kept, what is
    // behind, far to a side or past the far end (where the fog is full) is not, and a sphere
    // straddling a plane is kept.
    [Theory]
    [InlineData(0f, 0f, 20f, 1f, true)]
    [InlineData(0f, 0f, -5f, 1f, false)]
    [InlineData(0f, 0f, 170f, 5f, false)]
    [InlineData(0f, 0f, 158f, 5f, true)]
    [InlineData(60f, 0f, 20f, 1f, false)]
    [InlineData(7.9f, 0f, 20f, 1.5f, true)]
    [InlineData(0f, 0f, 0.1f, 0.5f, true)]
    public void The_view_keeps_what_it_can_show(float x, float y, float z, float radius, bool kept)
    {
        var view = RaylibSpace.View(Vector3.Zero, Quaternion.Identity);
        var proj = RaylibSpace.Perspective(70f, 9f / 16f, 0.3f, 160f);
        var frustum = new Frustum(Matrix4x4.CreateScale(1f, 1f, -1f) * view * proj);
        Assert.Equal(kept, frustum.Intersects(new Vector3(x, y, z), radius));
    }
}
