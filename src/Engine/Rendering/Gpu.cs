using Gildmere.Engine.Core;

namespace Gildmere.Engine.Rendering;

/// <summary>
/// The immediate calls of the current engine's rendering: they run at once, through the same steps a command
/// list records. Also global textures, inverted culling and the device.
/// </summary>
public static class Gpu
{
    private static RenderSystem System => Running<RenderSystem>.Instance;

    /// <summary>The device in use (a <see cref="NullDevice"/> on a host without a GPU).</summary>
    public static IGraphicsDevice Device => System.Device;

    public static RenderPipeline Pipeline => System.Pipeline;

    public static bool SupportsCompute => System.CheckCompute();

    /// <summary>The colour format of new textures when none is named.</summary>
    public static TextureFormat DefaultFormat => TextureFormat.Rgba8;

    /// <summary>
    /// While set, every draw culls the other side of its faces (front for back and back for front); full-screen
    /// draws are never culled. A mirror sets it while it renders its reflection.
    /// </summary>
    public static bool InvertCulling
    {
        get => System.InvertCulling;
        set => System.InvertCulling = value;
    }

    /// <summary>Plain copy of the whole image into <paramref name="destination"/> (the screen when null).</summary>
    public static void Blit(Texture source, RenderTexture? destination) => System.Blit(source, destination);

    /// <summary>Full-screen draw of a material pass (−1: every pass) with <paramref name="source"/> as <c>gm_Source</c>.</summary>
    public static void Blit(Texture source, RenderTexture? destination, Material material, int pass = -1) =>
        System.Blit(source, destination, material ?? throw new ArgumentNullException(nameof(material)), pass);

    /// <summary>Runs a command list now.</summary>
    public static void Execute(CommandList list) => System.Execute(list);

    /// <summary>A texture every shader sees under <paramref name="name"/> unless its material or block sets one.</summary>
    public static void SetGlobalTexture(string name, Texture? texture) => System.Globals.SetTexture(name, texture);

    public static void SetGlobalTexture(int id, Texture? texture) => System.Globals.SetTexture(id, texture);

    public static Texture? GetGlobalTexture(string name) => System.Globals.GetTexture(name);

    /// <summary>Reads a texture's pixels (a cube map's <paramref name="face"/>) back from the device, row 0 at the top.</summary>
    public static ColorF[] ReadPixels(Texture texture, CubeFace face = CubeFace.PositiveX) => System.ReadPixels(texture, face);
}
