using Gildmere.Engine.Rendering;
using Silk.NET.OpenGL;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Gildmere.Engine.Raylib;

/// <summary>
/// The OpenGL device, on raylib's own context, drawing through raw GL (Silk.NET). It owns the boundary with
/// raylib: <see cref="Begin"/> draws what raylib still holds in its batch, <see cref="End"/> puts back the state
/// raylib's 2D drawing expects (default framebuffer and viewport, alpha blending, no depth test, back-face
/// culling, no program or vertex array bound). Matrices are uploaded transposed: the engine's column-vector
/// matrices sit row by row in memory. Compute runs when the context is OpenGL 4.3 or later, read from
/// GL_MAJOR_VERSION/GL_MINOR_VERSION (a proc-address lookup answers even for functions that do not exist).
/// </summary>
public sealed partial class GlDevice : IGraphicsDevice, IDisposable
{
    private readonly GL _gl;
    private bool _disposed;

    /// <summary>Binds to the current context; create it after the raylib window exists.</summary>
    public GlDevice()
    {
        if (!RL.IsWindowReady())
        {
            throw new InvalidOperationException("The OpenGL device needs raylib's window and context: open the window first.");
        }
        _gl = GL.GetApi(GlProcAddress.Get);
        Major = _gl.GetInteger(GLEnum.MajorVersion);
        Minor = _gl.GetInteger(GLEnum.MinorVersion);
        Renderer = _gl.GetStringS(StringName.Renderer) ?? "unknown";
        ComputeUnavailableReason = Major * 10 + Minor >= 43
            ? null
            : $"the OpenGL context is {Major}.{Minor} ({Renderer}), compute shaders need 4.3 or later";
    }

    public int Major { get; }

    public int Minor { get; }

    public string Renderer { get; }

    public string? ComputeUnavailableReason { get; }

    public void Begin()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Rlgl.DrawRenderBatchActive();
        _gl.FrontFace(FrontFaceDirection.Ccw);
        _gl.Disable(EnableCap.ScissorTest);
        _gl.Enable(EnableCap.TextureCubeMapSeamless);
        _gl.ColorMask(true, true, true, true);
    }

    public void End()
    {
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        _gl.Viewport(0, 0, (uint)RL.GetRenderWidth(), (uint)RL.GetRenderHeight());
        _gl.UseProgram(0);
        _gl.BindVertexArray(0);
        _gl.BindBuffer(BufferTargetARB.ArrayBuffer, 0);
        _gl.ActiveTexture(TextureUnit.Texture0);
        _gl.BindTexture(TextureTarget.Texture2D, 0);
        _gl.Disable(EnableCap.DepthTest);
        _gl.DepthMask(true);
        _gl.DepthFunc(DepthFunction.Lequal);
        _gl.Enable(EnableCap.CullFace);
        _gl.CullFace(TriangleFace.Back);
        _gl.FrontFace(FrontFaceDirection.Ccw);
        _gl.Enable(EnableCap.Blend);
        _gl.BlendEquation(BlendEquationModeEXT.FuncAdd);
        _gl.BlendFunc(BlendingFactor.SrcAlpha, BlendingFactor.OneMinusSrcAlpha);
    }

    public void SetTarget(RenderTexture? target)
    {
        if (target == null)
        {
            _gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
            SetViewport(RL.GetRenderWidth(), RL.GetRenderHeight());
            return;
        }
        var texture = TextureOf(target);
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, texture.Framebuffer);
        SetViewport(target.Width, target.Height);
    }

    public void SetTarget(CubeMap cube, CubeFace face)
    {
        var texture = TextureOf(cube);
        if (_cubeFramebuffer == 0)
        {
            _cubeFramebuffer = _gl.GenFramebuffer();
        }
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, _cubeFramebuffer);
        _gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, TextureTarget.TextureCubeMapPositiveX + (int)face, texture.Id, 0);
        CheckFramebuffer(cube.ToString());
        SetViewport(cube.Size, cube.Size);
    }

    public void Clear(bool depth, bool color, ColorF background)
    {
        ClearBufferMask mask = 0;
        if (color)
        {
            _gl.ClearColor(background.R, background.G, background.B, background.A);
            _gl.ColorMask(true, true, true, true);
            mask |= ClearBufferMask.ColorBufferBit;
        }
        if (depth)
        {
            _gl.DepthMask(true);
            _gl.ClearDepth(1);
            mask |= ClearBufferMask.DepthBufferBit;
        }
        if (mask != 0)
        {
            _gl.Clear(mask);
        }
    }

    /// <summary>Waits until the GPU has carried out every command given so far: for timing the work it was given.</summary>
    public void Finish()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _gl.Finish();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        DeleteAll();
        _gl.Dispose();
    }

    private void SetViewport(int width, int height) =>
        _gl.Viewport(0, 0, (uint)width, (uint)height);

    private void CheckFramebuffer(string what)
    {
        var status = _gl.CheckFramebufferStatus(FramebufferTarget.Framebuffer);
        if (status != GLEnum.FramebufferComplete)
        {
            throw new InvalidOperationException($"The framebuffer of {what} is not complete: expected FramebufferComplete, found {status}.");
        }
    }
}
