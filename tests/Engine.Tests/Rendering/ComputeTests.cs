/*
 * Checks how a parsed compute shader finds its kernels, keeps parameters between dispatches, and
 * refuses work it cannot do. The tests parse a text source and then look kernels up, bind values
 * and dispatch, reading the outcome from the fixture's recording device, so no graphics card is
 * involved. The fixture is made first because the dispatches land on the device it installs.
 */
using System.Numerics;
using Gildmere.Engine.Core;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Rendering;
using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Tests.Rendering;

public sealed class ComputeTests
{
    /// <summary>
    /// Kernels are numbered in the order they appear, so Clear is 0 and TintMain is 1. Both declare
    /// Destination, which lets a test bind it for one kernel and find it still missing on the
    /// other.
    /// </summary>
    private const string Tint = """
        @compute Tint
        @kernel Clear
        layout(local_size_x = 4, local_size_y = 4) in;
        layout(rgba8) uniform writeonly image2D Destination;
        void main() {}
        @kernel TintMain
        layout(local_size_x = 8, local_size_y = 8) in;
        uniform sampler2D Source;
        layout(rgba8) uniform writeonly image2D Destination;
        uniform vec4 Color;
        uniform int FlareOffsetCount;
        void main() {}
        """;

    [Fact]
    public void Kernels_are_found_by_name_and_dispatch_with_their_persistent_parameters()
    {
        using var fx = new RenderFixture();
        var shader = ComputeShader.Parse(Tint, "tint.compute");
        Assert.Equal(1, shader.FindKernel("TintMain"));
        Assert.Equal(-1, shader.FindKernel("Missing"));
        Assert.Equal((8, 8, 1), shader.GetKernelGroupSize(1));
        var source = new RenderTexture(1920, 1080);
        var destination = new RenderTexture(1920, 1080) { RandomWrite = true };
        shader.SetTexture(1, "Source", source);
        shader.SetTexture(1, "Destination", destination);
        shader.SetVector("Color", new Vector4(1, 0.5f, 0, 1));
        shader.SetInt("FlareOffsetCount", 30);

        // Rounds up to whole groups of 8: (1920 + 7) / 8 = 240 and (1080 + 7) / 8 = 135 in integer
        // division.
        shader.Dispatch(1, (1920 + 7) / 8, (1080 + 7) / 8, 1);
        // Nothing is set again before this second dispatch, so equal values in both records show
        // that parameters persist.
        shader.Dispatch(1, 241, 136, 1);

        var dispatches = fx.Device.Dispatches.ToArray();
        Assert.Equal([(240, 135, 1), (241, 136, 1)], dispatches.Select(d => (d.GroupsX, d.GroupsY, d.GroupsZ)));
        Assert.All(dispatches, d =>
        {
            Assert.Same(source, d.Values["Source"].Texture);
            Assert.Same(destination, d.Values["Destination"].Texture);
            Assert.Equal(new Vector4(1, 0.5f, 0, 1), d.Values["Color"].Vector);
            Assert.Equal(30, d.Values["FlareOffsetCount"].Int);
        });
        // Textures belong to one kernel: kernel 0 has none bound.
        var error = Assert.Throws<InvalidOperationException>(() => shader.Dispatch(0, 1, 1, 1));
        // Color and FlareOffsetCount are set without a kernel index, while SetTexture takes one,
        // so the Destination bound to kernel 1 does not count here.
        Assert.Contains("expected a render texture with random-write access, found none", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_image_needs_a_random_write_render_texture()
    {
        using var fx = new RenderFixture();
        var shader = ComputeShader.Parse(Tint, "tint.compute");
        // RandomWrite is left unset, which makes this texture unfit for an image2D uniform. The
        // binding itself is accepted; the refusal comes at dispatch and names the uniform.
        shader.SetTexture(1, "Destination", new RenderTexture(8, 8));
        var error = Assert.Throws<InvalidOperationException>(() => shader.Dispatch(1, 1, 1, 1));
        Assert.Contains("'Destination'", error.Message, StringComparison.Ordinal);
        // The source holds two kernels, so index 2 is the first one out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => shader.Dispatch(2, 1, 1, 1));
        Assert.Empty(fx.Device.Dispatches);
    }

    [Fact]
    public void Without_compute_kernel_lookups_answer_minus_one_dispatch_raises_and_the_log_says_why_once()
    {
        using var fx = new RenderFixture();
        // Set before the shader is parsed, so parsing, lookup and dispatch all meet a device
        // without compute.
        fx.Device.ComputeUnavailableReason = "the OpenGL context is 3.3, compute needs 4.3";
        var lines = new List<string>();
        // Subscribed before parsing so that the message is caught whichever step writes it.
        Log.MessageLogged += (text, _, _) => lines.Add(text);
        var shader = ComputeShader.Parse(Tint, "tint.compute");

        Assert.Equal(-1, shader.FindKernel("TintMain"));
        Assert.Equal(-1, shader.FindKernel("Clear"));
        Assert.False(Gpu.SupportsCompute);
        var error = Assert.Throws<InvalidOperationException>(() => shader.Dispatch(1, 1, 1, 1));
        Assert.Contains("the OpenGL context is 3.3, compute needs 4.3", error.Message, StringComparison.Ordinal);

        // Two lookups and a dispatch have failed by now, yet one line is logged, while the
        // exception repeats the reason for its own caller.
        var line = Assert.Single(lines);
        Assert.Contains("Compute shaders are unavailable: the OpenGL context is 3.3", line, StringComparison.Ordinal);
        Assert.DoesNotContain(fx.Device.Calls, c => c is RecordedPrepare { Shader: "Tint" });
    }

    /// <summary>
    /// The rows cover a file with no kernel, a graphics directive inside a compute file, and a
    /// complete graphics shader handed to the compute parser.
    /// </summary>
    [Theory]
    [InlineData("@compute A\n", "expected at least one @kernel")]
    [InlineData("@compute A\n@pass\n", "@pass is not a directive here")]
    [InlineData("@shader A\n@pass\n@vertex\nvoid main(){}\n@fragment\nvoid main(){}\n", "not a compute shader")]
    public void A_malformed_compute_file_is_refused(string text, string expected)
    {
        var error = Assert.Throws<FormatException>(() => ComputeShader.Parse(text, "bad.compute"));
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }
}
