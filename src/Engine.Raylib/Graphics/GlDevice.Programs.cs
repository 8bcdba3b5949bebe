/*
 * Compiles shader passes and compute kernels into GL programs, caches them per shader object, and
 * issues draws and dispatches with them. Draw and Dispatch call Prepare themselves, so calling it
 * earlier just moves the compile cost. Link also lists a program's active uniforms, and
 * BindUniforms later walks that list to fill them from the request's properties, numbering texture
 * and image units as it goes. Geometry comes from MeshOf and textures from TextureOf, which create
 * GL storage on demand. Draw renders into whichever framebuffer is bound, so SetTarget comes
 * first.
 */
using System.Numerics;
using Gildmere.Engine.Rendering;
using Silk.NET.OpenGL;
using Shader = Gildmere.Engine.Rendering.Shader;

namespace Gildmere.Engine.Raylib;

public sealed partial class GlDevice
{
    /// <summary>
    /// Keys compare by reference, so two shader objects with equal sources compile separately. The
    /// array index is the pass number, and an entry appears once all its passes have linked.
    /// </summary>
    private readonly Dictionary<Shader, GlProgram[]> _programs = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Indexed by kernel number, under the same rules as the passes.
    /// </summary>
    private readonly Dictionary<ComputeShader, GlProgram[]> _kernels = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Id is the engine's property key and Location the GL slot; Type picks the branch in
    /// BindUniforms.
    /// </summary>
    private sealed record GlUniform(int Location, int Id, GLEnum Type, string Name);

    private sealed record GlProgram(uint Id, GlUniform[] Uniforms);

    /// <summary>
    /// All or nothing: either the whole set of passes links and is cached, or the programs already
    /// built are deleted and the exception goes on, so a later call compiles from the start again.
    /// </summary>
    public void Prepare(Shader shader)
    {
        if (_programs.ContainsKey(shader))
        {
            return;
        }
        var programs = new GlProgram[shader.PassCount];
        try
        {
            for (var p = 0; p < shader.PassCount; p++)
            {
                var pass = shader.Passes[p];
                // Names the pass in compile errors: pass 1 called Glow reads "pass 1 (Glow)", an
                // unnamed one "pass 1".
                var part = $"pass {p}{(pass.Name.Length > 0 ? " (" + pass.Name + ")" : string.Empty)}";
                programs[p] = Link(shader.Name, part, (ShaderType.VertexShader, "vertex", pass.VertexSource), (ShaderType.FragmentShader, "fragment", pass.FragmentSource));
            }
        }
        catch
        {
            // Link deletes the program it fails on, so this covers the earlier ones. If pass 2
            // fails, the programs in slots 0 and 1 are deleted; slot 2 and those after it are
            // still null.
            foreach (var program in programs.Where(p => p != null))
            {
                _gl.DeleteProgram(program.Id);
            }
            throw;
        }
        _programs[shader] = programs;
    }

    public void Prepare(ComputeShader shader)
    {
        if (_kernels.ContainsKey(shader))
        {
            return;
        }
        // Checked before any GL call, since creating a compute shader needs a 4.3 context.
        if (ComputeUnavailableReason != null)
        {
            throw new InvalidOperationException($"Cannot compile compute shader '{shader.Name}': {ComputeUnavailableReason}.");
        }
        var programs = new GlProgram[shader.KernelCount];
        try
        {
            for (var k = 0; k < shader.KernelCount; k++)
            {
                programs[k] = Link(shader.Name, $"kernel '{shader.Kernels[k].Name}'", (ShaderType.ComputeShader, "compute", shader.Kernels[k].Source));
            }
        }
        catch
        {
            foreach (var program in programs.Where(p => p != null))
            {
                _gl.DeleteProgram(program.Id);
            }
            throw;
        }
        _kernels[shader] = programs;
    }

    public unsafe void Draw(in DrawRequest request)
    {
        Prepare(request.Shader);
        var program = _programs[request.Shader][request.Pass];
        // MeshOf may upload, which leaves no vertex array bound, so it runs before the binding
        // below.
        var mesh = MeshOf(request.Mesh);
        var state = request.Shader.Passes[request.Pass].State;
        ApplyState(request.Cull, state);
        // Uniform calls write to the program in use, so this has to precede BindUniforms.
        _gl.UseProgram(program.Id);
        BindUniforms(program, request.Properties, images: false);
        var (buffer, count, mode) = mesh.SubMeshes[request.SubMesh];
        _gl.BindVertexArray(mesh.VertexArray);
        // The index buffer binding is recorded in the vertex array, so the array is bound first.
        // Submeshes share that array, and it may still hold another submesh's buffer.
        _gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, buffer);
        // The null is a byte offset of zero into the bound index buffer, not a missing pointer.
        _gl.DrawElements(mode, (uint)count, DrawElementsType.UnsignedInt, null);
        _gl.BindVertexArray(0);
    }

    public void Dispatch(in DispatchRequest request)
    {
        Prepare(request.Shader);
        var program = _kernels[request.Shader][request.Kernel];
        _gl.UseProgram(program.Id);
        BindUniforms(program, request.Properties, images: true);
        // A count of zero or less runs nothing; cast to uint, -1 would become 4294967295 groups.
        if (request.GroupsX > 0 && request.GroupsY > 0 && request.GroupsZ > 0)
        {
            _gl.DispatchCompute((uint)request.GroupsX, (uint)request.GroupsY, (uint)request.GroupsZ);
        }
        // What the kernel wrote is seen by the next draw, copy, read-back or dispatch.
        _gl.MemoryBarrier(MemoryBarrierMask.ShaderImageAccessBarrierBit | MemoryBarrierMask.TextureFetchBarrierBit
            | MemoryBarrierMask.FramebufferBarrierBit | MemoryBarrierMask.TextureUpdateBarrierBit);
        _gl.UseProgram(0);
    }

    /// <summary>
    /// Compiles the stages, links them and reads back the uniforms. On failure it throws with the
    /// GL log and the stage at fault, and leaves no GL object behind.
    /// </summary>
    private GlProgram Link(string name, string part, params (ShaderType Type, string Stage, string Source)[] stages)
    {
        var shaders = new List<uint>();
        var program = _gl.CreateProgram();
        try
        {
            foreach (var (type, stage, source) in stages)
            {
                var shader = _gl.CreateShader(type);
                shaders.Add(shader);
                _gl.ShaderSource(shader, source);
                _gl.CompileShader(shader);
                _gl.GetShader(shader, ShaderParameterName.CompileStatus, out var compiled);
                if (compiled == 0)
                {
                    throw new ShaderCompileException(name, part, stage, _gl.GetShaderInfoLog(shader));
                }
                _gl.AttachShader(program, shader);
            }
            _gl.LinkProgram(program);
            _gl.GetProgram(program, ProgramPropertyARB.LinkStatus, out var linked);
            if (linked == 0)
            {
                throw new ShaderCompileException(name, part, "link", _gl.GetProgramInfoLog(program));
            }
        }
        catch
        {
            _gl.DeleteProgram(program);
            throw;
        }
        finally
        {
            // Runs on success too: a linked program keeps its executable code, and GL holds a
            // deleted shader until the program it is attached to goes.
            foreach (var shader in shaders)
            {
                _gl.DeleteShader(shader);
            }
        }
        _gl.GetProgram(program, ProgramPropertyARB.ActiveUniforms, out var count);
        var uniforms = new List<GlUniform>();
        for (uint i = 0; i < count; i++)
        {
            var uniformName = _gl.GetActiveUniform(program, i, out _, out var type);
            // GL reports an array by its first element, so "weights[0]" becomes "weights", the
            // name a property is looked up by.
            var bracket = uniformName.IndexOf('[', StringComparison.Ordinal);
            if (bracket >= 0)
            {
                uniformName = uniformName[..bracket];
            }
            var location = _gl.GetUniformLocation(program, uniformName);
            // Active uniforms without a location, such as members of uniform blocks, give -1 and
            // cannot be set through Uniform calls.
            if (location >= 0)
            {
                uniforms.Add(new GlUniform(location, ShaderProperty.Id(uniformName), (GLEnum)type, uniformName));
            }
        }
        return new GlProgram(program, [.. uniforms]);
    }

    // Every uniform is set on every draw: a program is shared by materials, and GL keeps the last values.
    private unsafe void BindUniforms(GlProgram program, PropertyLookup lookup, bool images)
    {
        // Samplers and images have separate unit numbering in GL, so each kind counts from 0 on
        // each call.
        var unit = 0;
        var imageUnit = 0;
        foreach (var uniform in program.Uniforms)
        {
            // A property that is not found falls back to zero, the identity matrix or a default
            // texture, so a value set for an earlier material does not show through.
            var found = lookup.TryGet(uniform.Id, out var value);
            switch (uniform.Type)
            {
                case GLEnum.Float:
                    _gl.Uniform1(uniform.Location, found ? value.AsFloat : 0);
                    break;
                case GLEnum.Int or GLEnum.Bool:
                    _gl.Uniform1(uniform.Location, found ? value.AsInt : 0);
                    break;
                case GLEnum.FloatVec2:
                    _gl.Uniform2(uniform.Location, found ? value.Vector.X : 0, found ? value.Vector.Y : 0);
                    break;
                case GLEnum.FloatVec3:
                    _gl.Uniform3(uniform.Location, found ? value.Vector.X : 0, found ? value.Vector.Y : 0, found ? value.Vector.Z : 0);
                    break;
                case GLEnum.FloatVec4:
                    var v = found ? value.Vector : Vector4.Zero;
                    _gl.Uniform4(uniform.Location, v.X, v.Y, v.Z, v.W);
                    break;
                case GLEnum.FloatMat4:
                    var m = found ? value.Matrix : Matrix4x4.Identity;
                    _gl.UniformMatrix4(uniform.Location, 1, true, (float*)&m);
                    break;
                case GLEnum.Sampler2D:
                    BindSampler(unit++, uniform, found ? value.Texture : null, cube: false);
                    break;
                case GLEnum.SamplerCube:
                    BindSampler(unit++, uniform, found ? value.Texture : null, cube: true);
                    break;
                // Draw passes images as false, so image uniforms are bound for compute alone. The
                // property must hold a RenderTexture; another kind of texture fails the cast.
                case GLEnum.Image2D when images:
                    BindImage(imageUnit++, uniform, (RenderTexture)value.Texture!);
                    break;
            }
        }
        _gl.ActiveTexture(TextureUnit.Texture0);
    }

    private void BindSampler(int unit, GlUniform uniform, Rendering.Texture? texture, bool cube)
    {
        _gl.ActiveTexture(TextureUnit.Texture0 + unit);
        var target = cube ? TextureTarget.TextureCubeMap : TextureTarget.Texture2D;
        // A texture of the wrong kind counts as missing, because GL cannot bind a 2D texture to
        // the cube target or the reverse.
        var expected = cube ? texture is CubeMap : texture is Texture2D or RenderTexture;
        if (texture == null || !expected)
        {
            _gl.BindTexture(target, cube ? BlackCube() : WhiteTexture());
        }
        else
        {
            var gl = TextureOf(texture);
            _gl.BindTexture(target, gl.Id);
            ApplyFilter(target, gl, texture.Filter);
        }
        _gl.Uniform1(uniform.Location, unit);
    }

    private void BindImage(int unit, GlUniform uniform, RenderTexture texture)
    {
        var gl = TextureOf(texture);
        // Has to agree with the storage chosen by Format, where anything but Rgba16F is also
        // stored as Rgba8.
        var format = texture.Format == TextureFormat.Rgba16F ? InternalFormat.Rgba16f : InternalFormat.Rgba8;
        _gl.BindImageTexture((uint)unit, gl.Id, 0, false, 0, BufferAccessARB.ReadWrite, format);
        _gl.Uniform1(uniform.Location, unit);
    }

    /// <summary>
    /// Sets culling, blending and depth together, so a draw need not know what the previous one
    /// left.
    /// </summary>
    private void ApplyState(CullMode cull, PassState state)
    {
        if (cull == CullMode.Off)
        {
            _gl.Disable(EnableCap.CullFace);
        }
        else
        {
            _gl.Enable(EnableCap.CullFace);
            _gl.CullFace(cull == CullMode.Back ? TriangleFace.Back : TriangleFace.Front);
        }
        switch (state.Blend)
        {
            case BlendMode.Off:
                _gl.Disable(EnableCap.Blend);
                break;
            // With a source alpha of 0.25 the result is a quarter source and three quarters
            // destination.
            case BlendMode.Alpha:
                _gl.Enable(EnableCap.Blend);
                _gl.BlendFunc(BlendingFactor.SrcAlpha, BlendingFactor.OneMinusSrcAlpha);
                break;
            case BlendMode.Additive:
                _gl.Enable(EnableCap.Blend);
                _gl.BlendFunc(BlendingFactor.One, BlendingFactor.One);
                break;
            // The source colour is taken as already multiplied by its alpha, so it is added
            // unscaled.
            case BlendMode.Premultiplied:
                _gl.Enable(EnableCap.Blend);
                _gl.BlendFunc(BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha);
                break;
            // Colour blends as in Alpha, but coverage builds up properly in the target's alpha: a
            // source alpha of 0.5 over an empty target leaves 0.5, where Alpha would leave 0.5 *
            // 0.5 = 0.25.
            case BlendMode.Over:
                _gl.Enable(EnableCap.Blend);
                _gl.BlendFuncSeparate(BlendingFactor.SrcAlpha, BlendingFactor.OneMinusSrcAlpha, BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha);
                break;
        }
        _gl.BlendEquation(BlendEquationModeEXT.FuncAdd);
        // Stays on even for Always, because GL writes no depth while the test is disabled.
        _gl.Enable(EnableCap.DepthTest);
        _gl.DepthFunc(state.DepthTest switch
        {
            Rendering.DepthTest.Always => DepthFunction.Always,
            Rendering.DepthTest.Less => DepthFunction.Less,
            Rendering.DepthTest.Equal => DepthFunction.Equal,
            Rendering.DepthTest.GreaterEqual => DepthFunction.Gequal,
            Rendering.DepthTest.Greater => DepthFunction.Greater,
            _ => DepthFunction.Lequal,
        });
        // The mask also governs clears, which is why Clear and CreateTarget turn it back on first.
        _gl.DepthMask(state.DepthWrite);
    }
}
