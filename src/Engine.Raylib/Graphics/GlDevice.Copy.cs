using Gildmere.Engine.Rendering;
using Silk.NET.OpenGL;

namespace Gildmere.Engine.Raylib;

public sealed partial class GlDevice : ITextureCopy
{
    /// <summary>
    /// Copies the colour texels as they are, without a draw: on the software renderer a full-screen copy drawn
    /// through a shader costs about as much as a small scene. Needs OpenGL 4.3 (as compute does); older contexts
    /// blit between the framebuffers.
    /// </summary>
    public void Copy(RenderTexture source, RenderTexture destination)
    {
        var from = TextureOf(source);
        var to = TextureOf(destination);
        if (ComputeUnavailableReason == null)
        {
            _gl.CopyImageSubData(from.Id, CopyImageSubDataTarget.Texture2D, 0, 0, 0, 0, to.Id, CopyImageSubDataTarget.Texture2D, 0, 0, 0, 0,
                (uint)source.Width, (uint)source.Height, 1);
            return;
        }
        _gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, from.Framebuffer);
        _gl.BindFramebuffer(FramebufferTarget.DrawFramebuffer, to.Framebuffer);
        _gl.BlitFramebuffer(0, 0, source.Width, source.Height, 0, 0, source.Width, source.Height, ClearBufferMask.ColorBufferBit, BlitFramebufferFilter.Nearest);
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
    }
}
