/*
 * Tries the engine's compute path in a process of its own and reports each result on standard
 * output. Main opens a hidden window first, because the device needs its OpenGL context, then
 * builds the device and host, parses the kernel text, looks the kernel up and dispatches it. A
 * refused dispatch is a result to print, not a failure of the process.
 */
using Gildmere.Engine.Core;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Gildmere.Engine.Raylib.Tests;

/// <summary>
/// Entry point of the child process that the unsupported-compute test starts with MESA_GL_VERSION_OVERRIDE set:
/// it opens a window, tries a compute kernel and prints what happened, one "probe" line each.
/// </summary>
public static class Program
{
    /// <summary>
    /// Each work group covers 8 by 8 texels. Red and green grow with the texel's position: with
    /// Size.x at 8, texel 4 gets red 0.5.
    /// </summary>
    public const string ComputeText = """
        @compute Gradient
        @kernel Fill
        layout(local_size_x = 8, local_size_y = 8) in;
        layout(rgba8) uniform writeonly image2D Destination;
        uniform vec4 Size;
        void main()
        {
            ivec2 texel = ivec2(gl_GlobalInvocationID.xy);
            imageStore(Destination, texel, vec4(float(texel.x) / Size.x, float(texel.y) / Size.y, 0.25, 1.0));
        }
        """;

    /// <summary>
    /// Returns 2 for any arguments but the single word "compute-probe", and 0 once the probe has
    /// run, even if the dispatch was refused.
    /// </summary>
    public static int Main(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args is not ["compute-probe"])
        {
            Console.Error.WriteLine("usage: Gildmere.Engine.Raylib.Tests compute-probe");
            return 2;
        }
        RL.SetConfigFlags(ConfigFlags.HiddenWindow);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(64, 64, "compute probe");
        try
        {
            // Both usings end with the try block, host before device, so they are released while
            // the window's context still exists.
            using var device = new GlDevice();
            using var host = new HeadlessHost(new EngineOptions { WriteLogFile = false }, new HostServices(GraphicsDevice: device));
            // Subscribed after the host is built, so only messages from here on become probe
            // lines.
            Log.MessageLogged += (text, _, level) => Console.Out.WriteLine($"probe log {level}: {text}");
            Console.Out.WriteLine($"probe version {device.Major}.{device.Minor}");
            var shader = ComputeShader.Parse(ComputeText, "gradient.compute");
            Console.Out.WriteLine($"probe kernel {shader.FindKernel("Fill")}");
            // Asking again shows whether a repeated lookup answers the same and logs anew.
            Console.Out.WriteLine($"probe kernel-again {shader.FindKernel("Fill")}");
            try
            {
                shader.Dispatch(0, 1, 1, 1);
                Console.Out.WriteLine("probe dispatch ran");
            }
            catch (InvalidOperationException e)
            {
                Console.Out.WriteLine("probe dispatch raised: " + e.Message);
            }
            return 0;
        }
        finally
        {
            RL.CloseWindow();
        }
    }
}
