/*
 * Owns the graphics device and turns cameras, command lists and immediate calls into device work.
 * RenderFrame sorts a snapshot of the cameras by depth, renders each one inside a shared device
 * scope and then returns the frame's temporaries; FinishScreen closes the frame for the screen.
 * Command lists go through RunStep, which resolves target ids, binds targets and leads to the same
 * draw helpers as the immediate calls. Those helpers fill the shared table of built-in values
 * before each group of draws. The record of the bound target saves repeated binding, so code that
 * changes the device's target by another way must reset it.
 */
using System.Numerics;
using Gildmere.Engine.Core;
using Gildmere.Engine.Loop;
using Gildmere.Engine.Scene;
using Gildmere.Engine.Services;

namespace Gildmere.Engine.Rendering;

/// <summary>
/// The rendering state of one engine: its device, the cameras, renderers and lights, the pipeline, global
/// textures, the pools of temporary targets and command lists. Runs every enabled camera at the engine's
/// render step and carries out command lists and the immediate calls (<see cref="Gpu"/>).
/// </summary>
public sealed partial class RenderSystem
{
    private readonly LogService _log;
    private readonly ApplicationState _app;
    private readonly TimeState _time;
    /// <summary>
    /// In the order they were added, which decides ties in depth and which main camera is found
    /// first.
    /// </summary>
    private readonly List<Camera> _cameras = [];
    /// <summary>
    /// The first _cameraDepth entries are in use, one for each camera being rendered, with the
    /// innermost last.
    /// </summary>
    private readonly List<CameraFrame> _framePool = [];
    /// <summary>
    /// Idle lists, already reset by ReturnList.
    /// </summary>
    private readonly Stack<CommandList> _lists = new();
    /// <summary>
    /// One table serves all draws. Each draw path calls FillBuiltins before it builds its lookup,
    /// so the matrices of the previous object do not carry over.
    /// </summary>
    private readonly PropertyTable _builtins = new();
    /// <summary>
    /// Temporaries taken by command lists that run while no camera renders. They live until they
    /// are released or EndFrame returns them.
    /// </summary>
    private readonly Dictionary<int, RenderTexture> _frameTemporaries = [];
    private readonly List<RenderStep> _cleanupSteps = [];
    private IGraphicsDevice _device = new NullDevice();
    /// <summary>
    /// A working copy of the camera list, kept between frames to avoid allocating and emptied after
    /// use.
    /// </summary>
    private Camera[] _order = [];
    /// <summary>
    /// Counts open device scopes; the device has begun its work exactly while this is above zero.
    /// </summary>
    private int _scopeDepth;
    private int _cameraDepth;
    private bool _computeLogged;
    private Shader? _copyShader;
    private Mesh? _quad;
    private Mesh? _screenQuad;
    /// <summary>
    /// Together with _boundScreen this has three states: a texture is bound, the screen is bound
    /// (null and true), or the binding is unknown (null and false), in which case the next draw has
    /// to bind a target.
    /// </summary>
    private Texture? _boundTarget;
    private bool _boundScreen;
    /// <summary>
    /// Set by the first draw onto the screen and reset by FinishScreen, so it spans the UI as well
    /// as the cameras.
    /// </summary>
    private bool _screenDrawn;

    internal RenderSystem(LogService log, ApplicationState app, TimeState time)
    {
        _log = log;
        _app = app;
        _time = time;
        Pipeline = new RenderPipeline();
    }

    /// <summary>The device that executes the steps: a null device until a host with a GPU installs its own.</summary>
    public IGraphicsDevice Device
    {
        get => _device;
        set
        {
            // A change inside a scope would send End to a device that never received Begin.
            if (_scopeDepth > 0)
            {
                throw new InvalidOperationException("The graphics device cannot change while it is working.");
            }
            // A null value throws before the assignment, so the previous device stays in place.
            _device = value ?? throw new ArgumentNullException(nameof(value));
            // Both belong to the device: the new one may log its own lack of compute once, and the
            // copy shader is looked up again on next use.
            _computeLogged = false;
            _copyShader = null;
        }
    }

    public RenderPipeline Pipeline { get; }

    /// <summary>
    /// The innermost camera being rendered, or null while none is.
    /// </summary>
    public Camera? CurrentCamera { get; private set; }

    /// <summary>The screen's size in pixels: the output size of cameras without a target texture.</summary>
    public int ScreenWidth => _app.ScreenWidth;

    public int ScreenHeight => _app.ScreenHeight;

    /// <summary>
    /// Swaps front and back in the cull state of mesh draws, as a mirrored view needs because
    /// mirroring reverses the winding of triangles. Full-screen draws do not cull and are
    /// unaffected.
    /// </summary>
    public bool InvertCulling { get; set; }

    /// <summary>
    /// FillBuiltins tests only whether this is above zero: with an active light, 1 and 4 both reach
    /// the shaders as 1.
    /// </summary>
    public int PixelLightCount { get; set; } = 4;

    public ColorF Ambient { get; set; } = new(0.2f, 0.2f, 0.2f, 1);

    /// <summary>
    /// For cameras that clear to a sky but have no active sky box with a material of their own.
    /// When null, they show just their background colour.
    /// </summary>
    public Material? SkyMaterial { get; set; }

    /// <summary>
    /// The colour the screen shows where nothing is drawn, or null (the default) when the host clears its screen
    /// itself. With a colour, the engine clears the screen before the first draw of a frame onto it, unless that
    /// draw covers every pixel (a camera's image, the UI over the background), and at the end of a frame that
    /// drew nothing there.
    /// </summary>
    public ColorF? ScreenBackground { get; set; }

    /// <summary>Whether anything was drawn onto the screen since the last frame ended.</summary>
    internal bool ScreenDrawn => _screenDrawn;

    public IReadOnlyList<Camera> Cameras => _cameras;

    internal List<MeshRenderer> Renderers { get; } = [];

    /// <summary>
    /// Order matters: the first active light is the one whose direction and colour the shaders
    /// receive.
    /// </summary>
    internal List<Light> Lights { get; } = [];

    internal TemporaryTexturePool Temporaries { get; } = new();

    /// <summary>
    /// Passed to the lookup of each draw and dispatch. Temporaries are also published here under
    /// their id while they are taken.
    /// </summary>
    internal PropertyContainer Globals { get; } = new PropertyTable();

    /// <summary>How many pooled temporary textures are lent out (for tests and diagnostics).</summary>
    public int TemporariesInUse => Temporaries.InUseCount;

    internal Camera? MainCamera()
    {
        // When several active cameras are marked as main, the one added first wins.
        foreach (var camera in _cameras)
        {
            if (camera.IsMain && camera.IsActiveAndEnabled)
            {
                return camera;
            }
        }
        return null;
    }

    internal void AddCamera(Camera camera) => _cameras.Add(camera);

    internal void RemoveCamera(Camera camera) => _cameras.Remove(camera);

    /// <summary>Opens the device for work; nested scopes share the outer Begin/End.</summary>
    internal DeviceWork DeviceScope()
    {
        // The count goes up before Begin and comes down again if Begin throws, because the caller
        // then gets no DeviceWork whose Dispose could do it.
        if (_scopeDepth++ == 0)
        {
            try
            {
                _device.Begin();
            }
            catch
            {
                _scopeDepth--;
                throw;
            }
            // What was bound in an earlier scope may no longer hold after Begin, so the first draw
            // binds its target anew.
            _boundTarget = null;
            _boundScreen = false;
        }
        return new DeviceWork(this);
    }

    /// <summary>
    /// Must be disposed exactly once, as a using statement does; a second Dispose would lower the
    /// count again and end the device's work too early.
    /// </summary>
    internal readonly struct DeviceWork(RenderSystem system) : IDisposable
    {
        public void Dispose()
        {
            // A Blit inside a running frame takes the depth from 1 to 2 and back to 1, so End is
            // not called until the outer scope closes.
            if (--system._scopeDepth == 0)
            {
                system._device.End();
            }
        }
    }

    /// <summary>Whether compute can run; the first "no" of a device is logged once.</summary>
    internal bool CheckCompute()
    {
        var reason = _device.ComputeUnavailableReason;
        if (reason == null)
        {
            return true;
        }
        if (!_computeLogged)
        {
            _computeLogged = true;
            _log.Write(LogLevel.Warning, "Compute shaders are unavailable: " + reason + "; kernel lookups answer -1 and dispatches raise.");
        }
        return false;
    }

    /// <summary>
    /// Reuses an idle list if there is one. The caller owns it until it passes it to ReturnList.
    /// </summary>
    internal CommandList TakeList(string name)
    {
        var list = _lists.Count > 0 ? _lists.Pop() : new CommandList();
        list.Name = name ?? string.Empty;
        return list;
    }

    internal void ReturnList(CommandList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        // Reset before it is stored, so TakeList hands out an empty list. The caller must not
        // touch the list afterwards, as the next taker may already be using it.
        list.Reset();
        _lists.Push(list);
    }

    /// <summary>The render step: every enabled camera in ascending depth (ties in the order they were enabled).</summary>
    internal void RenderFrame()
    {
        if (_cameras.Count > 0)
        {
            if (_order.Length != _cameras.Count)
            {
                _order = new Camera[_cameras.Count];
            }
            // Rendering works on a copy, so a callback may add or remove cameras while the loop
            // runs. A camera added now is first rendered in the next frame.
            _cameras.CopyTo(_order);
            SortByDepth(_order);
            using (DeviceScope())
            {
                foreach (var camera in _order)
                {
                    // Checked at its turn, not when copied, because an earlier camera's callbacks
                    // may have disabled this one.
                    if (!camera.IsActiveAndEnabled)
                    {
                        continue;
                    }
                    // A failing camera is logged and the others still render; RenderView has
                    // restored the shared state by then.
                    try
                    {
                        RenderCamera(camera, camera.ReplacementShader, camera.ReplacementTag);
                    }
                    catch (Exception e)
                    {
                        _log.WriteException(e);
                    }
                }
            }
            // Drops the references, so a removed camera is not kept alive by this array.
            Array.Clear(_order);
        }
        // Runs even without cameras, since command lists executed outside a camera may have taken
        // temporaries.
        EndFrame();
    }

    /// <summary>The end of the render step: a screen nothing was drawn onto this frame shows the background.</summary>
    internal void FinishScreen()
    {
        // Has to be called after the frame's last draw onto the screen. Any later draw would count
        // as the first of the next frame and could clear what is already shown.
        if (!_screenDrawn && ScreenBackground is { } background)
        {
            using (DeviceScope())
            {
                BindTarget(null);
                _device.Clear(true, true, background);
            }
        }
        _screenDrawn = false;
    }

    // Right before a draw onto the screen: the first one of a frame clears it first, unless it covers every pixel.
    private void PrepareScreen(bool covers)
    {
        // The screen must be bound before this call, because the clear acts on the bound target.
        // With a background set, a first draw that does not cover everything clears and draws; a
        // second one returns here and draws on top.
        if (_screenDrawn)
        {
            return;
        }
        _screenDrawn = true;
        if (!covers && ScreenBackground is { } background)
        {
            _device.Clear(true, true, background);
        }
    }

    internal void EndFrame()
    {
        if (_frameTemporaries.Count > 0)
        {
            // Goes before the pool's own end of frame, so the pool has these textures back by
            // then.
            ReturnTemporaries(_frameTemporaries);
        }
        Temporaries.EndFrame();
    }

    // Insertion sort: stable, and allocation-free for the handful of cameras a scene has.
    private static void SortByDepth(Camera[] cameras)
    {
        for (var i = 1; i < cameras.Length; i++)
        {
            var camera = cameras[i];
            var j = i - 1;
            // Strictly greater keeps ties in place: depths 1a, 0, 1b become 0, 1a, 1b. With >= the
            // two ones would swap.
            while (j >= 0 && cameras[j].Depth > camera.Depth)
            {
                cameras[j + 1] = cameras[j];
                j--;
            }
            cameras[j + 1] = camera;
        }
    }

    /// <summary>Runs a command list now, outside or inside a camera's rendering.</summary>
    public void Execute(CommandList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        using (DeviceScope())
        {
            RunSteps(list.Steps);
        }
    }

    /// <summary>Full-screen draw into <paramref name="destination"/> (the screen when null): a plain copy, or a material's pass (−1: all).</summary>
    public void Blit(Texture source, RenderTexture? destination, Material? material = null, int pass = -1)
    {
        ArgumentNullException.ThrowIfNull(source);
        using (DeviceScope())
        {
            // No camera frame is passed, so the material sees a camera position at the origin,
            // even if a camera is rendering.
            BlitNow(source, destination, material, pass, null);
        }
    }

    internal void Dispatch(ComputeShader shader, int kernel, int groupsX, int groupsY, int groupsZ)
    {
        ArgumentNullException.ThrowIfNull(shader);
        var definition = shader.Kernel(kernel);
        // Checked after the kernel is looked up, because the message names it, and before anything
        // is sent to the device.
        if (!CheckCompute())
        {
            throw new InvalidOperationException($"Cannot dispatch kernel '{definition.Name}' of compute shader '{shader.Name}': {_device.ComputeUnavailableReason}.");
        }
        // Zero is accepted and passed on to the device; only negative counts are refused.
        if (groupsX < 0 || groupsY < 0 || groupsZ < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(groupsX), $"Expected thread-group counts of 0 or more, found ({groupsX}, {groupsY}, {groupsZ}).");
        }
        // The first argument is null, so a kernel gets none of the built-in matrices, time or
        // light values, just its own values, the shader's and the globals.
        var lookup = new PropertyLookup(null, shader.KernelValues(kernel), shader.Values, Globals);
        // An index loop: a foreach over the list interface would box an enumerator on every dispatch.
        var uniforms = definition.Uniforms;
        for (var i = 0; i < uniforms.Count; i++)
        {
            var uniform = uniforms[i];
            if (!uniform.IsImage)
            {
                continue;
            }
            // Finding no value gives null, which fails the test below just as a plain texture or a
            // render texture without random writes does.
            var texture = lookup.TryGet(uniform.Id, out var value) ? value.Texture : null;
            if (texture is not RenderTexture { RandomWrite: true })
            {
                throw new InvalidOperationException(
                    $"Kernel '{definition.Name}' of '{shader.Name}' writes the image '{uniform.Name}': expected a render texture with random-write access, found {texture?.ToString() ?? "none"}.");
            }
        }
        using (DeviceScope())
        {
            _device.Dispatch(new DispatchRequest(shader, kernel, groupsX, groupsY, groupsZ, lookup));
        }
    }

    /// <summary>Reads a texture's pixels back from the device, row 0 at the top.</summary>
    public ColorF[] ReadPixels(Texture texture, CubeFace face = CubeFace.PositiveX)
    {
        ArgumentNullException.ThrowIfNull(texture);
        using (DeviceScope())
        {
            // The texture must exist on the device before it can be read, even if nothing has used
            // it yet.
            texture.EnsureCreated();
            return _device.Read(texture, face);
        }
    }

    /// <summary>
    /// A step that throws ends the run: the steps before it have taken effect and the rest are not
    /// carried out.
    /// </summary>
    private void RunSteps(IReadOnlyList<RenderStep> steps)
    {
        for (var i = 0; i < steps.Count; i++)
        {
            RunStep(steps[i]);
        }
    }

    private void RunStep(RenderStep step)
    {
        switch (step)
        {
            case SetTargetStep s:
                // Resolve returns a texture or throws, so this step cannot select the screen; an
                // ordinary texture is refused by AsTarget.
                BindTarget(AsTarget(Resolve(s.Target), s.Target));
                break;
            case ClearTargetStep s:
                // A clear or mesh draw without a target set before it goes to the rendering
                // camera's image, or to the screen when no camera renders.
                EnsureBound();
                if (_boundScreen)
                {
                    // Clearing depth and colour together replaces the whole screen, so the
                    // background clear would be wasted. If only one of them is cleared, the
                    // background has to go down first.
                    PrepareScreen(s.Depth && s.Color);
                }
                _device.Clear(s.Depth, s.Color, s.Background);
                break;
            case GetTemporaryStep s:
                TakeTemporary(s.PropertyId, s.Descriptor, s.Filter);
                break;
            case ReleaseTemporaryStep s:
                ReleaseTemporary(s.PropertyId);
                break;
            case BlitStep s:
                BlitNow(Resolve(s.Source), AsTarget(Resolve(s.Destination), s.Destination), s.Material, s.Pass, CurrentFrame);
                break;
            case DrawMeshStep s:
                EnsureBound();
                if (_boundScreen)
                {
                    // A mesh may leave pixels untouched, so it does not count as covering the
                    // screen.
                    PrepareScreen(false);
                }
                DrawMesh(s.Mesh, s.LocalToWorld, s.Material, s.SubMesh, s.Pass, s.Block);
                break;
            case DispatchStep s:
                Dispatch(s.Shader, s.Kernel, s.GroupsX, s.GroupsY, s.GroupsZ);
                break;
            case SetGlobalTextureStep s:
                // An id that names nothing makes Resolve throw, but here it is valid and unsets
                // the global texture.
                Globals.SetTexture(s.PropertyId, s.Texture.IsCameraTarget || s.Texture.IsTemporary || s.Texture.Texture != null ? Resolve(s.Texture) : null);
                break;
            default:
                throw new NotSupportedException($"Unknown render step {step.GetType().Name}.");
        }
    }

    private CameraFrame? CurrentFrame => _cameraDepth > 0 ? _framePool[_cameraDepth - 1] : null;

    /// <summary>
    /// New temporaries belong to the innermost camera being rendered and go back to the pool when
    /// it finishes; outside a camera they last until the end of the frame.
    /// </summary>
    private Dictionary<int, RenderTexture> TemporaryScope => CurrentFrame?.Temporaries ?? _frameTemporaries;

    private void TakeTemporary(int id, RenderTextureDescriptor descriptor, FilterMode filter)
    {
        var scope = TemporaryScope;
        // Taking an id again in the same scope replaces its texture. The old one is returned
        // first, so the pool may use it for the very next request. The same id in an outer scope
        // is left alone and is hidden meanwhile.
        if (scope.Remove(id, out var old))
        {
            Temporaries.Return(old);
        }
        var texture = Temporaries.Get(descriptor, filter);
        texture.Name = ShaderProperty.NameOf(id);
        scope[id] = texture;
        // Published under the same id, so shaders can sample the temporary by name without a
        // separate step.
        Globals.SetTexture(id, texture);
    }

    private void ReleaseTemporary(int id)
    {
        if (!FindTemporary(id, out var scope, out var texture))
        {
            throw new InvalidOperationException($"No temporary target '{ShaderProperty.NameOf(id)}' is taken; it cannot be released.");
        }
        scope.Remove(id);
        Temporaries.Return(texture);
        // The global is cleared only if it still holds this texture; a different one set under the
        // same id in the meantime stays.
        if (Globals.TryGetValue(id, out var global) && ReferenceEquals(global.Texture, texture))
        {
            Globals.SetTexture(id, null);
        }
    }

    private bool FindTemporary(int id, out Dictionary<int, RenderTexture> scope, out RenderTexture texture)
    {
        // Searches from the innermost camera outwards, then the frame's own table. With two nested
        // cameras it looks in pool entries 1 and 0 and then in _frameTemporaries, so a nested
        // camera can use what the outer one has taken.
        for (var depth = _cameraDepth - 1; depth >= 0; depth--)
        {
            if (_framePool[depth].Temporaries.TryGetValue(id, out texture!))
            {
                scope = _framePool[depth].Temporaries;
                return true;
            }
        }
        scope = _frameTemporaries;
        return _frameTemporaries.TryGetValue(id, out texture!);
    }

    private void ReturnTemporaries(Dictionary<int, RenderTexture> scope)
    {
        foreach (var (id, texture) in scope)
        {
            Temporaries.Return(texture);
            // Without this, shaders would go on sampling a texture that the pool may already have
            // lent to someone else.
            if (Globals.TryGetValue(id, out var global) && ReferenceEquals(global.Texture, texture))
            {
                Globals.SetTexture(id, null);
            }
        }
        // Leaves the scope empty, so a second call, as RenderView makes in its finally block, does
        // not return a texture twice.
        scope.Clear();
    }

    private Texture Resolve(RenderTargetId id)
    {
        if (id.IsCameraTarget)
        {
            // This is the frame's current colour target, which may be a pooled texture and not the
            // camera's own target texture.
            return CurrentFrame?.ColorTarget
                ?? throw new InvalidOperationException("A step names the camera target, but no camera is rendering.");
        }
        if (id.IsTemporary)
        {
            return FindTemporary(id.PropertyId, out _, out var texture)
                ? texture
                : throw new InvalidOperationException($"A step names the temporary target '{ShaderProperty.NameOf(id.PropertyId)}', which is not taken.");
        }
        return id.Texture ?? throw new InvalidOperationException("A step names no target.");
    }

    private static RenderTexture AsTarget(Texture texture, RenderTargetId id) => texture as RenderTexture
        ?? throw new InvalidOperationException($"Expected a render texture to draw into for {id}, found {texture}.");

    private void BindTarget(RenderTexture? target)
    {
        // Null stands for the screen.
        if (target == null)
        {
            if (!_boundScreen)
            {
                _device.SetTarget(null);
                _boundScreen = true;
                _boundTarget = null;
            }
            return;
        }
        // Runs even when the target is already bound, since it has to exist on the device before
        // anything is drawn into it.
        target.EnsureCreated();
        if (_boundScreen || !ReferenceEquals(_boundTarget, target))
        {
            _device.SetTarget(target);
            _boundTarget = target;
            _boundScreen = false;
        }
    }

    private void BindCubeFace(CubeMap cube, CubeFace face)
    {
        cube.EnsureCreated();
        _device.SetTarget(cube, face);
        // The record can describe a render texture or the screen but not a cube face, so the
        // binding counts as unknown. The draw into the face must follow directly, as BindTarget or
        // EnsureBound would replace it.
        _boundTarget = null;
        _boundScreen = false;
    }

    private void EnsureBound()
    {
        if (_boundTarget == null && !_boundScreen)
        {
            BindTarget(CurrentFrame?.ColorTarget);
        }
    }

    /// <summary>A full-screen draw onto the screen; <paramref name="covers"/> says it sets every pixel whatever was there.</summary>
    internal void BlitToScreen(Texture source, Material material, int pass, bool covers)
    {
        ArgumentNullException.ThrowIfNull(source);
        using (DeviceScope())
        {
            BlitNow(source, null, material, pass, null, covers);
        }
    }

    // A plain copy sets every pixel; a material's pass may blend or discard.
    private void BlitNow(Texture source, RenderTexture? destination, Material? material, int pass, CameraFrame? frame, bool? covers = null)
    {
        // A draw that samples the texture it writes to has no defined result.
        if (ReferenceEquals(source, destination))
        {
            throw new InvalidOperationException($"Cannot draw {source} into itself; copy it through a temporary target.");
        }
        source.EnsureCreated();
        // With no material and equal size and format, the pixels can be copied without a draw. A
        // copy from 512×512 to 256×256, to another format or to the screen goes through the copy
        // shader instead.
        if (material == null && destination != null && _device is ITextureCopy copier && source is RenderTexture texture
            && texture.Width == destination.Width && texture.Height == destination.Height && texture.Format == destination.Format)
        {
            destination.EnsureCreated();
            copier.Copy(texture, destination);
            // The device may have bound other framebuffers to copy: the next draw binds its target again.
            _boundTarget = null;
            _boundScreen = false;
            return;
        }
        // Binding comes before PrepareScreen, whose clear would otherwise hit the previous target.
        BindTarget(destination);
        if (destination == null)
        {
            // Where the caller says nothing about coverage, a plain copy counts as covering the
            // screen and a material does not.
            PrepareScreen(covers ?? material == null);
        }
        DrawFullScreen(source, destination == null ? ScreenQuad : Quad, material, pass, frame);
    }

    private void DrawFullScreen(Texture? source, Mesh quad, Material? material, int pass, CameraFrame? frame)
    {
        var shader = material?.Shader ?? CopyShader;
        // Has to precede the source below, because FillBuiltins resets the source texture to null.
        FillBuiltins(Matrix4x4.Identity, Matrix4x4.Identity, Matrix4x4.Identity, frame?.Camera);
        if (source != null)
        {
            _builtins.SetTexture(BuiltinProperties.Source, source);
            // Size and texel size: a source of 200×100 gives (200, 100, 0.005, 0.01), so a shader
            // can step to a neighbouring pixel.
            _builtins.SetVector(BuiltinProperties.SourceSize, new Vector4(source.Width, source.Height, 1f / source.Width, 1f / source.Height));
        }
        var lookup = new PropertyLookup(_builtins, null, material, Globals);
        var (first, end) = PassRange(shader, pass);
        for (var p = first; p < end; p++)
        {
            _device.Draw(new DrawRequest(quad, 0, shader, p, CullMode.Off, lookup));
        }
    }

    private void DrawMesh(Mesh mesh, Matrix4x4 localToWorld, Material material, int subMesh, int pass, PropertyBlock? block)
    {
        var frame = CurrentFrame;
        // Without a camera both matrices are the identity, so localToWorld must take the vertices
        // straight to clip space.
        var view = frame?.View ?? Matrix4x4.Identity;
        var projection = frame?.Projection ?? Matrix4x4.Identity;
        FillBuiltins(localToWorld, view, projection, frame?.Camera);
        var lookup = new PropertyLookup(_builtins, block, material, Globals);
        // The material's own shader is used even when the camera has a replacement shader; that
        // applies to mesh renderers and scene drawers.
        var shader = material.Shader;
        var (first, end) = PassRange(shader, pass);
        for (var p = first; p < end; p++)
        {
            _device.Draw(new DrawRequest(mesh, subMesh, shader, p, Cull(shader.Passes[p].State.Cull), lookup));
        }
    }

    // −1 stands for every pass.
    private static (int First, int End) PassRange(Shader shader, int pass)
    {
        // The range excludes its end. For a shader of three passes, −1 gives (0, 3), 1 gives (1,
        // 2), and 3 throws.
        if (pass < 0)
        {
            return (0, shader.PassCount);
        }
        return pass < shader.PassCount
            ? (pass, pass + 1)
            : throw new ArgumentOutOfRangeException(nameof(pass), pass, $"Expected a pass number below {shader.PassCount} of shader '{shader.Name}'.");
    }

    private CullMode Cull(CullMode pass) => !InvertCulling ? pass : pass switch
    {
        CullMode.Back => CullMode.Front,
        CullMode.Front => CullMode.Back,
        _ => CullMode.Off,
    };

    private void FillBuiltins(Matrix4x4 objectToWorld, Matrix4x4 view, Matrix4x4 projection, Camera? camera)
    {
        var b = _builtins;
        b.SetMatrix(BuiltinProperties.ObjectToWorld, objectToWorld);
        // A matrix without an inverse, such as one with a scale of 0 on an axis, falls back to the
        // identity, because Invert would leave NaN values for the shaders.
        b.SetMatrix(BuiltinProperties.WorldToObject, Matrix4x4.Invert(objectToWorld, out var inverse) ? inverse : Matrix4x4.Identity);
        b.SetMatrix(BuiltinProperties.WorldToCamera, view);
        b.SetMatrix(BuiltinProperties.Projection, projection);
        // In this order the view is applied first and then the projection, for matrices that act
        // on column vectors.
        var viewProjection = projection * view;
        b.SetMatrix(BuiltinProperties.ViewProjection, viewProjection);
        b.SetMatrix(BuiltinProperties.InverseViewProjection, Matrix4x4.Invert(viewProjection, out var inverseVp) ? inverseVp : Matrix4x4.Identity);
        // Without a camera this is the origin; w is 1 because it is a position.
        b.SetVector(BuiltinProperties.CameraPosition, camera != null ? new Vector4(camera.Transform.Position, 1) : Vector4.UnitW);
        b.SetFloat(BuiltinProperties.Time, (float)_time.TimeSinceStart);
        Light? sun = null;
        foreach (var light in Lights)
        {
            // The first active light stands for the sun, whatever its intensity or distance.
            if (light.IsActiveAndEnabled)
            {
                sun = light;
                break;
            }
        }
        // Negated, so it points from the surface towards the light; w is 0 because it is a
        // direction. Without a light, direction and colour are both zero.
        b.SetVector(BuiltinProperties.LightDirection, sun != null ? new Vector4(-sun.Transform.Forward, 0) : Vector4.Zero);
        b.SetVector(BuiltinProperties.LightColor, sun != null ? sun.Color.ToVector() * sun.Intensity : Vector4.Zero);
        b.SetVector(BuiltinProperties.Ambient, Ambient.ToVector());
        b.SetInt(BuiltinProperties.PixelLightCount, sun != null && PixelLightCount > 0 ? 1 : 0);
        // Keeps a mesh draw from sampling the source of an earlier full-screen draw.
        b.SetTexture(BuiltinProperties.Source, null);
    }

    private Shader CopyShader => _copyShader ??= Shader.Find("Copy");

    private Mesh Quad => _quad ??= FullScreenQuad(flip: false);

    private Mesh ScreenQuad => _screenQuad ??= FullScreenQuad(flip: true);

    // Clip-space positions; v = 0 is the image's top row. On the screen, whose rows start at the bottom, v is flipped.
    private static Mesh FullScreenQuad(bool flip)
    {
        // Despite its name this is v at the lower edge, y = −1. Unflipped it is 0, so the image's
        // top row lands at y = −1, where a target texture's first row lies. Flipped it is 1, so
        // the image's bottom row lands at the bottom of the screen.
        var top = flip ? 1f : 0f;
        var bottom = 1 - top;
        var mesh = new Mesh
        {
            Name = flip ? "Screen quad" : "Full-screen quad",
            Vertices = [new(-1, -1, 0), new(1, -1, 0), new(1, 1, 0), new(-1, 1, 0)],
            Uv = [new(0, top), new(1, top), new(1, bottom), new(0, bottom)],
        };
        // Two triangles that share the diagonal from the lower left to the upper right corner and
        // together fill clip space.
        mesh.SetTriangles([0, 1, 2, 0, 2, 3]);
        return mesh;
    }
}
