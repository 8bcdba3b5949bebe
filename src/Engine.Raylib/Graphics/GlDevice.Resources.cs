/*
 * Holds the GL storage behind textures, render targets, cube maps and meshes, keyed by engine
 * object. Upload creates or refills texture storage and records it in the texture table; other
 * code reaches it through TextureOf, which has the texture create itself if it has no entry.
 * Meshes have no upload call: MeshOf compares version numbers when a mesh is drawn and sends the
 * data again if they differ. Filters are tracked per texture, so ApplyFilter can skip settings GL
 * already has. Dispose ends with DeleteAll, which empties these tables and the program caches
 * while the GL interface is still usable.
 */
using System.Numerics;
using Gildmere.Engine.Rendering;
using Silk.NET.OpenGL;

namespace Gildmere.Engine.Raylib;

public sealed partial class GlDevice
{
    /// <summary>
    /// Keyed by reference, so textures with equal contents keep separate storage.
    /// </summary>
    private readonly Dictionary<Rendering.Texture, GlTexture> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Mesh, GlMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Shared by renders into cube faces: SetTarget makes it on first use and attaches the wanted
    /// face each time. Zero means not made yet.
    /// </summary>
    private uint _cubeFramebuffer;
    private uint _whiteTexture;
    private uint _blackCube;
    /// <summary>
    /// Scratch space for MeshOf, grown but not shrunk. The contents hold only until the next mesh
    /// upload, and two threads must not use it at once.
    /// </summary>
    private float[] _vertexStaging = [];
    private int[] _indexStaging = [];

    /// <summary>
    /// Position 3, normal 3, texture coordinate 2 and colour 4. The writes and the attribute
    /// offsets in MeshOf depend on this layout.
    /// </summary>
    private const int VertexFloats = 12;

    /// <summary>
    /// A Framebuffer or DepthBuffer of 0 means there is none, which is how Release knows what to
    /// delete.
    /// </summary>
    private sealed class GlTexture
    {
        public uint Id { get; init; }

        public uint Framebuffer { get; set; }

        public uint DepthBuffer { get; set; }

        /// <summary>
        /// Decides whether ApplyFilter picks a minifying filter that reads mip levels.
        /// </summary>
        public bool HasMips { get; init; }

        /// <summary>
        /// The filter last sent to GL; null means unknown, so the next ApplyFilter sends its
        /// setting.
        /// </summary>
        public FilterMode? Filter { get; set; }
    }

    private sealed class GlMesh
    {
        public uint VertexArray { get; set; }

        public uint VertexBuffer { get; set; }

        /// <summary>
        /// One index buffer per submesh. Count is in indices as uploaded, after quads have become
        /// triangles.
        /// </summary>
        public (uint Buffer, int Count, PrimitiveType Mode)[] SubMeshes { get; set; } = [];

        /// <summary>
        /// The mesh version last uploaded, written at the end of MeshOf, so an upload that throws
        /// part way is not recorded as done.
        /// </summary>
        public int Version { get; set; } = -1;
    }

    /// <summary>
    /// Uploading an image again keeps its GL id and replaces the pixels. A render target or cube
    /// map is remade from scratch, with a new id and without its former contents.
    /// </summary>
    public void Upload(Rendering.Texture texture)
    {
        switch (texture)
        {
            case Texture2D image:
                UploadImage(image);
                break;
            case RenderTexture target:
                CreateTarget(target);
                break;
            case CubeMap cube:
                CreateCube(cube);
                break;
            default:
                throw new NotSupportedException($"The OpenGL device cannot make {texture}.");
        }
    }

    /// <summary>
    /// Does nothing for a texture without an entry, so a second call is harmless and CreateTarget
    /// and CreateCube can call it first.
    /// </summary>
    public void Release(Rendering.Texture texture)
    {
        if (!_textures.Remove(texture, out var gl))
        {
            return;
        }
        if (gl.Framebuffer != 0)
        {
            _gl.DeleteFramebuffer(gl.Framebuffer);
        }
        if (gl.DepthBuffer != 0)
        {
            _gl.DeleteRenderbuffer(gl.DepthBuffer);
        }
        _gl.DeleteTexture(gl.Id);
    }

    /// <summary>
    /// Reads mip level 0 as floats, whatever the storage: an 8-bit 255 comes back as 1. Rows follow
    /// GL's order, starting at texture coordinate v = 0. The call waits for pending GPU work on the
    /// texture, and face matters for cube maps alone.
    /// </summary>
    public unsafe ColorF[] Read(Rendering.Texture texture, CubeFace face)
    {
        var gl = TextureOf(texture);
        var pixels = new ColorF[texture.Width * texture.Height];
        // A cube map is bound as a whole but read one face at a time, hence the different target
        // in GetTexImage.
        var target = texture is CubeMap ? TextureTarget.TextureCubeMap : TextureTarget.Texture2D;
        _gl.ActiveTexture(TextureUnit.Texture0);
        _gl.BindTexture(target, gl.Id);
        _gl.PixelStore(PixelStoreParameter.PackAlignment, 4);
        // Pins the array so the garbage collector cannot move it while GL writes; this relies on
        // ColorF being four floats in RGBA order.
        fixed (ColorF* data = pixels)
        {
            _gl.GetTexImage(texture is CubeMap ? TextureTarget.TextureCubeMapPositiveX + (int)face : TextureTarget.Texture2D, 0, PixelFormat.Rgba, PixelType.Float, data);
        }
        _gl.BindTexture(target, 0);
        return pixels;
    }

    /// <summary>
    /// Looks up, asks the texture to create itself, then looks up again. Creation is expected to
    /// come back through Upload, which adds the entry; if it does not, this throws rather than
    /// return null.
    /// </summary>
    private GlTexture TextureOf(Rendering.Texture texture)
    {
        if (!_textures.TryGetValue(texture, out var gl))
        {
            texture.EnsureCreated();
            if (!_textures.TryGetValue(texture, out gl))
            {
                throw new InvalidOperationException($"{texture} has no storage on the OpenGL device.");
            }
        }
        return gl;
    }

    /// <summary>
    /// Pairs the format GL stores with the component type of the data handed to it. Formats other
    /// than Rgba16F are stored as 8 bits per channel.
    /// </summary>
    private static (InternalFormat Internal, PixelType Type) Format(TextureFormat format) => format switch
    {
        TextureFormat.Rgba16F => (InternalFormat.Rgba16f, PixelType.Float),
        _ => (InternalFormat.Rgba8, PixelType.UnsignedByte),
    };

    private unsafe void UploadImage(Texture2D image)
    {
        if (!_textures.TryGetValue(image, out var gl))
        {
            gl = new GlTexture { Id = _gl.GenTexture(), HasMips = image.MipChain };
            _textures[image] = gl;
        }
        var (internalFormat, type) = Format(image.Format);
        _gl.ActiveTexture(TextureUnit.Texture0);
        _gl.BindTexture(TextureTarget.Texture2D, gl.Id);
        _gl.PixelStore(PixelStoreParameter.UnpackAlignment, 4);
        // Three sources: raw bytes go to GL as they are, float formats send the ColorF pixels, and
        // an 8-bit image without raw bytes is converted from its pixels below.
        var raw = image.PixelBytes;
        if (type == PixelType.UnsignedByte && raw.Length > 0)
        {
            fixed (byte* data = raw)
            {
                _gl.TexImage2D(TextureTarget.Texture2D, 0, internalFormat, (uint)image.Width, (uint)image.Height, 0, PixelFormat.Rgba, PixelType.UnsignedByte, data);
            }
        }
        else if (type == PixelType.Float)
        {
            fixed (ColorF* data = image.Pixels)
            {
                _gl.TexImage2D(TextureTarget.Texture2D, 0, internalFormat, (uint)image.Width, (uint)image.Height, 0, PixelFormat.Rgba, PixelType.Float, data);
            }
        }
        else
        {
            var pixels = image.Pixels;
            var bytes = new byte[pixels.Length * 4];
            for (var i = 0; i < pixels.Length; i++)
            {
                bytes[i * 4] = ToByte(pixels[i].R);
                bytes[i * 4 + 1] = ToByte(pixels[i].G);
                bytes[i * 4 + 2] = ToByte(pixels[i].B);
                bytes[i * 4 + 3] = ToByte(pixels[i].A);
            }
            fixed (byte* data = bytes)
            {
                _gl.TexImage2D(TextureTarget.Texture2D, 0, internalFormat, (uint)image.Width, (uint)image.Height, 0, PixelFormat.Rgba, PixelType.UnsignedByte, data);
            }
        }
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapS, (int)GLEnum.Repeat);
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapT, (int)GLEnum.Repeat);
        // GL counts levels from 0, so a MipCount of 9 allows levels 0 to 8. Without a chain, level
        // 0 is the whole texture.
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMaxLevel, image.MipChain ? image.MipCount - 1 : 0);
        if (image.MipChain)
        {
            // Comes after the level 0 upload and the level limit, since it derives the smaller
            // levels from the first and stops at the second.
            _gl.GenerateMipmap(TextureTarget.Texture2D);
        }
        // Forgets the recorded filter so that ApplyFilter sends it again.
        gl.Filter = null;
        ApplyFilter(TextureTarget.Texture2D, gl, image.Filter);
        _gl.BindTexture(TextureTarget.Texture2D, 0);
    }

    /// <summary>
    /// Clamps before scaling, so 1.2 gives 255 and -0.1 gives 0 instead of wrapping in the cast.
    /// 0.5 scales to 127.5 and rounds to 128.
    /// </summary>
    private static byte ToByte(float value) => (byte)MathF.Round(Math.Clamp(value, 0, 1) * 255);

    private unsafe void CreateTarget(RenderTexture target)
    {
        // Frees the former texture, framebuffer and depth buffer before the table entry is
        // replaced; afterwards their ids would be lost.
        Release(target);
        var (internalFormat, type) = Format(target.Format);
        var gl = new GlTexture { Id = _gl.GenTexture(), Framebuffer = _gl.GenFramebuffer() };
        _textures[target] = gl;
        _gl.ActiveTexture(TextureUnit.Texture0);
        _gl.BindTexture(TextureTarget.Texture2D, gl.Id);
        // A null pointer allocates the storage without filling it; the clear at the end gives it
        // defined contents.
        _gl.TexImage2D(TextureTarget.Texture2D, 0, internalFormat, (uint)target.Width, (uint)target.Height, 0, PixelFormat.Rgba, type, null);
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapS, (int)GLEnum.ClampToEdge);
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapT, (int)GLEnum.ClampToEdge);
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMaxLevel, 0);
        ApplyFilter(TextureTarget.Texture2D, gl, target.Filter);
        _gl.BindTexture(TextureTarget.Texture2D, 0);
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, gl.Framebuffer);
        _gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, TextureTarget.Texture2D, gl.Id, 0);
        // Depth goes into a renderbuffer, which shaders cannot sample. 16 bits are kept as 16, and
        // any other positive number gets 24.
        if (target.DepthBits > 0)
        {
            gl.DepthBuffer = _gl.GenRenderbuffer();
            _gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, gl.DepthBuffer);
            _gl.RenderbufferStorage(RenderbufferTarget.Renderbuffer, target.DepthBits == 16 ? InternalFormat.DepthComponent16 : InternalFormat.DepthComponent24, (uint)target.Width, (uint)target.Height);
            _gl.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, FramebufferAttachment.DepthAttachment, RenderbufferTarget.Renderbuffer, gl.DepthBuffer);
            _gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, 0);
        }
        // Checks whichever framebuffer is bound, so it has to run before the unbinding below.
        CheckFramebuffer(target.ToString());
        // A new target starts cleared, not with what the memory held.
        _gl.ClearColor(0, 0, 0, 0);
        // GL skips the depth part of a clear while the mask is off, as a pass without depth writes
        // leaves it.
        _gl.DepthMask(true);
        _gl.Clear(ClearBufferMask.ColorBufferBit | ClearBufferMask.DepthBufferBit);
        // Leaves the default framebuffer bound, so SetTarget fetches the texture before it binds
        // its own.
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
    }

    /// <summary>
    /// Allocates six square faces of equal size, as GL requires, and leaves their contents
    /// undefined until rendered. No framebuffer is made here, because SetTarget attaches faces to
    /// the shared one.
    /// </summary>
    private unsafe void CreateCube(CubeMap cube)
    {
        Release(cube);
        var (internalFormat, type) = Format(cube.Format);
        var gl = new GlTexture { Id = _gl.GenTexture() };
        _textures[cube] = gl;
        _gl.ActiveTexture(TextureUnit.Texture0);
        _gl.BindTexture(TextureTarget.TextureCubeMap, gl.Id);
        for (var face = 0; face < 6; face++)
        {
            // The six face targets are consecutive values starting at positive X, so adding the
            // index selects the face.
            _gl.TexImage2D(TextureTarget.TextureCubeMapPositiveX + face, 0, internalFormat, (uint)cube.Size, (uint)cube.Size, 0, PixelFormat.Rgba, type, null);
        }
        _gl.TexParameter(TextureTarget.TextureCubeMap, TextureParameterName.TextureWrapS, (int)GLEnum.ClampToEdge);
        _gl.TexParameter(TextureTarget.TextureCubeMap, TextureParameterName.TextureWrapT, (int)GLEnum.ClampToEdge);
        _gl.TexParameter(TextureTarget.TextureCubeMap, TextureParameterName.TextureWrapR, (int)GLEnum.ClampToEdge);
        _gl.TexParameter(TextureTarget.TextureCubeMap, TextureParameterName.TextureMaxLevel, 0);
        ApplyFilter(TextureTarget.TextureCubeMap, gl, cube.Filter);
        _gl.BindTexture(TextureTarget.TextureCubeMap, 0);
    }

    // The pool hands a texture out with the filter its taker asked for, so filters are applied when bound.
    private void ApplyFilter(TextureTarget target, GlTexture gl, FilterMode filter)
    {
        // The texture must already be bound to the target: the calls below act on the bound
        // texture, while the record is kept on gl.
        if (gl.Filter == filter)
        {
            return;
        }
        gl.Filter = filter;
        var point = filter == FilterMode.Point;
        // With mips, Linear blends the four nearest texels within the closest level but does not
        // blend between levels. Magnification takes no mip filter, so the line for it ignores
        // HasMips.
        var min = gl.HasMips ? (point ? GLEnum.NearestMipmapNearest : GLEnum.LinearMipmapNearest) : (point ? GLEnum.Nearest : GLEnum.Linear);
        _gl.TexParameter(target, TextureParameterName.TextureMinFilter, (int)min);
        _gl.TexParameter(target, TextureParameterName.TextureMagFilter, (int)(point ? GLEnum.Nearest : GLEnum.Linear));
    }

    /// <summary>
    /// One white texel, made on first use and bound when a 2D sampler has no usable texture. A
    /// shader that multiplies by it keeps its colour unchanged.
    /// </summary>
    private unsafe uint WhiteTexture()
    {
        if (_whiteTexture == 0)
        {
            _whiteTexture = _gl.GenTexture();
            _gl.BindTexture(TextureTarget.Texture2D, _whiteTexture);
            var white = stackalloc byte[] { 255, 255, 255, 255 };
            _gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.Rgba8, 1, 1, 0, PixelFormat.Rgba, PixelType.UnsignedByte, white);
            _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter, (int)GLEnum.Nearest);
            _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMagFilter, (int)GLEnum.Nearest);
        }
        return _whiteTexture;
    }

    /// <summary>
    /// One opaque black texel per face, for cube samplers without a usable texture; a shader that
    /// adds the sample as light gets none.
    /// </summary>
    private unsafe uint BlackCube()
    {
        if (_blackCube == 0)
        {
            _blackCube = _gl.GenTexture();
            _gl.BindTexture(TextureTarget.TextureCubeMap, _blackCube);
            var black = stackalloc byte[] { 0, 0, 0, 255 };
            for (var face = 0; face < 6; face++)
            {
                _gl.TexImage2D(TextureTarget.TextureCubeMapPositiveX + face, 0, InternalFormat.Rgba8, 1, 1, 0, PixelFormat.Rgba, PixelType.UnsignedByte, black);
            }
            _gl.TexParameter(TextureTarget.TextureCubeMap, TextureParameterName.TextureMinFilter, (int)GLEnum.Nearest);
            _gl.TexParameter(TextureTarget.TextureCubeMap, TextureParameterName.TextureMagFilter, (int)GLEnum.Nearest);
        }
        return _blackCube;
    }

    // Interleaved position, normal, texture coordinate and colour; quads become two triangles each. A mesh that
    // changes keeps its buffers and the staging arrays are reused, so a mesh rewritten every frame allocates nothing.
    private unsafe GlMesh MeshOf(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var gl) && gl.Version == mesh.Version)
        {
            return gl;
        }
        // Null means a mesh not seen before. A known mesh with an old version keeps its ids and
        // has its data replaced.
        if (gl == null)
        {
            gl = new GlMesh { VertexArray = _gl.GenVertexArray(), VertexBuffer = _gl.GenBuffer() };
            _meshes[mesh] = gl;
        }
        var data = mesh.Data;
        var vertices = data.Vertices;
        var normals = data.Normals;
        var uv = data.Uv;
        var colors = data.Colors;
        var interleaved = Staging(ref _vertexStaging, vertices.Length * VertexFloats);
        for (var i = 0; i < vertices.Length; i++)
        {
            // Normals, texture coordinates and colours may be shorter than the positions; vertices
            // past their end get a zero normal, zero coordinates and white.
            var n = i < normals.Length ? normals[i] : Vector3.Zero;
            var t = i < uv.Length ? uv[i] : Vector2.Zero;
            var c = i < colors.Length ? colors[i] : ColorF.White;
            // Vertex 2 takes floats 24 to 35.
            var v = interleaved.Slice(i * VertexFloats, VertexFloats);
            v[0] = vertices[i].X;
            v[1] = vertices[i].Y;
            v[2] = vertices[i].Z;
            v[3] = n.X;
            v[4] = n.Y;
            v[5] = n.Z;
            v[6] = t.X;
            v[7] = t.Y;
            v[8] = c.R;
            v[9] = c.G;
            v[10] = c.B;
            v[11] = c.A;
        }
        _gl.BindVertexArray(gl.VertexArray);
        _gl.BindBuffer(BufferTargetARB.ArrayBuffer, gl.VertexBuffer);
        _gl.BufferData<float>(BufferTargetARB.ArrayBuffer, interleaved, BufferUsageARB.StaticDraw);
        // 12 floats of 4 bytes make 48 bytes per vertex, with the attributes at bytes 0, 12, 24
        // and 32.
        const uint stride = VertexFloats * sizeof(float);
        // Each pointer call records the bound array buffer in the bound vertex array, so both are
        // bound above. Vertex shaders must use locations 0 to 3 in this order.
        _gl.VertexAttribPointer(0, 3, VertexAttribPointerType.Float, false, stride, (void*)0);
        _gl.VertexAttribPointer(1, 3, VertexAttribPointerType.Float, false, stride, (void*)(3 * sizeof(float)));
        _gl.VertexAttribPointer(2, 2, VertexAttribPointerType.Float, false, stride, (void*)(6 * sizeof(float)));
        _gl.VertexAttribPointer(3, 4, VertexAttribPointerType.Float, false, stride, (void*)(8 * sizeof(float)));
        for (uint attribute = 0; attribute < 4; attribute++)
        {
            _gl.EnableVertexAttribArray(attribute);
        }
        // Index buffers are remade when the number of submeshes changes; otherwise their ids are
        // reused.
        if (gl.SubMeshes.Length != mesh.SubMeshCount)
        {
            foreach (var (buffer, _, _) in gl.SubMeshes)
            {
                _gl.DeleteBuffer(buffer);
            }
            gl.SubMeshes = new (uint, int, PrimitiveType)[mesh.SubMeshCount];
            for (var s = 0; s < gl.SubMeshes.Length; s++)
            {
                gl.SubMeshes[s].Buffer = _gl.GenBuffer();
            }
        }
        for (var s = 0; s < gl.SubMeshes.Length; s++)
        {
            var topology = mesh.GetTopology(s);
            // Converted quads sit in the shared staging array, which the next quad submesh
            // overwrites, so they are uploaded within the same turn of the loop.
            var indices = topology == MeshTopology.Quads ? QuadsToTriangles(data.Indices(s)) : data.Indices(s);
            var buffer = gl.SubMeshes[s].Buffer;
            _gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, buffer);
            _gl.BufferData<int>(BufferTargetARB.ElementArrayBuffer, indices, BufferUsageARB.StaticDraw);
            var mode = topology switch
            {
                MeshTopology.Lines => PrimitiveType.Lines,
                MeshTopology.Points => PrimitiveType.Points,
                _ => PrimitiveType.Triangles,
            };
            gl.SubMeshes[s] = (buffer, indices.Length, mode);
        }
        _gl.BindVertexArray(0);
        gl.Version = mesh.Version;
        return gl;
    }

    /// <summary>
    /// Returns exactly the asked length over an array that may be longer. Growing at least doubles
    /// it: from 100, a request for 120 allocates 200 and one for 500 allocates 500. Old contents
    /// are neither copied nor cleared, so the caller must write the whole span.
    /// </summary>
    private static Span<T> Staging<T>(ref T[] array, int length)
    {
        if (array.Length < length)
        {
            array = new T[Math.Max(length, array.Length * 2)];
        }
        return array.AsSpan(0, length);
    }

    /// <summary>
    /// Splits quad a b c d into a b c and a c d, which keeps the winding and so the culling. Eight
    /// indices become 12; with 10, integer division still finds two quads and the last two indices
    /// are dropped.
    /// </summary>
    private ReadOnlySpan<int> QuadsToTriangles(ReadOnlySpan<int> quads)
    {
        var triangles = Staging(ref _indexStaging, quads.Length / 4 * 6);
        for (var q = 0; q < quads.Length / 4; q++)
        {
            var a = quads[q * 4];
            triangles[q * 6] = a;
            triangles[q * 6 + 1] = quads[q * 4 + 1];
            triangles[q * 6 + 2] = quads[q * 4 + 2];
            triangles[q * 6 + 3] = a;
            triangles[q * 6 + 4] = quads[q * 4 + 2];
            triangles[q * 6 + 5] = quads[q * 4 + 3];
        }
        return triangles;
    }

    private void DeleteAll()
    {
        // Release removes entries from the table, so the loop runs over a copy of the keys.
        foreach (var texture in _textures.Keys.ToArray())
        {
            Release(texture);
        }
        foreach (var mesh in _meshes.Values)
        {
            foreach (var (buffer, _, _) in mesh.SubMeshes)
            {
                _gl.DeleteBuffer(buffer);
            }
            _gl.DeleteBuffer(mesh.VertexBuffer);
            _gl.DeleteVertexArray(mesh.VertexArray);
        }
        _meshes.Clear();
        // Flattens the per-pass arrays, since each pass has a program of its own.
        foreach (var program in _programs.Values.SelectMany(p => p))
        {
            _gl.DeleteProgram(program.Id);
        }
        _programs.Clear();
        foreach (var program in _kernels.Values.SelectMany(p => p))
        {
            _gl.DeleteProgram(program.Id);
        }
        _kernels.Clear();
        if (_cubeFramebuffer != 0)
        {
            _gl.DeleteFramebuffer(_cubeFramebuffer);
        }
    }
}
