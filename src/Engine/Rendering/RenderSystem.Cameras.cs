/*
 * Makes one camera's image, either for its output or for the chosen faces of a cube map.
 * RenderCamera and RenderCubeMap open a device scope and hand over to RenderView, which takes a
 * CameraFrame for the current nesting depth, gathers what is visible, draws it between the early
 * and the late passes, and feeds the result through the image effects. The frame carries targets,
 * matrices, passes and temporaries between these steps, so a callback can render another camera
 * without disturbing the outer one. The draws share one table of built-in values, which has to be
 * filled for each object before its draws. RenderView's finally block gives back the frame and
 * pooled target and forgets the bound target.
 */
using System.Numerics;
using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Rendering;

public sealed partial class RenderSystem
{
    /// <summary>
    /// Indexed by face number, the same number that picks a bit of the face mask and is cast to
    /// CubeFace, so the order must not change. The two Y faces take a Z axis as up, because an up
    /// vector parallel to the view direction gives no usable orientation.
    /// </summary>
    private static readonly (Vector3 Forward, Vector3 Up)[] CubeFaceViews =
    [
        (Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitY),
        (Vector3.UnitY, -Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitZ),
        (Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY),
    ];

    /// <summary>
    /// Compares by reference, so two distinct scene objects cannot be taken for one through an
    /// Equals of their own.
    /// </summary>
    private readonly HashSet<SceneObject> _calledBack = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Run in the order they were added. Adding one while RunDrawers enumerates the list would make
    /// the enumeration throw.
    /// </summary>
    private readonly List<ISceneDrawer> _drawers = [];

    /// <summary>
    /// One image of <paramref name="camera"/>: will-render callbacks, clear and sky, passes before the renderers,
    /// the renderers, then what the scene drawers draw (particles, trails), the later passes, frame clean-up, image effects in component order, output.
    /// </summary>
    internal void RenderCamera(Camera camera, Shader? replacement, string replacementTag)
    {
        ArgumentNullException.ThrowIfNull(camera);
        using (DeviceScope())
        {
            // Null means the screen; RenderView then draws into a pooled target and copies it over
            // at the end.
            var output = camera.TargetTexture;
            RenderView(camera, camera.WorldToCameraMatrix, camera.ProjectionMatrix, output, fullChain: true, replacement, replacementTag);
        }
    }

    internal void RenderCubeMap(Camera camera, CubeMap cube, int faceMask)
    {
        using (DeviceScope())
        {
            var position = camera.Transform.Position;
            // With 90 degrees and an aspect of 1 the six views meet exactly at the cube's edges,
            // without gap or overlap.
            var projection = RenderMatrix.Perspective(90, 1, camera.NearClip, camera.FarClip);
            for (var face = 0; face < 6; face++)
            {
                // Bit n stands for face n: a mask of 5 (binary 101) renders faces 0 and 2, which
                // look along +X and +Y, and skips the rest.
                if ((faceMask & (1 << face)) == 0)
                {
                    continue;
                }
                var (forward, up) = CubeFaceViews[face];
                var target = Temporaries.Get(new RenderTextureDescriptor(cube.Size, cube.Size, cube.Format, 24), FilterMode.Bilinear);
                try
                {
                    // Without the full chain there are no image effects and no render features, so
                    // the scene is drawn straight into the target passed here.
                    RenderView(camera, RenderMatrix.LookAlong(position, forward, up), projection, target, fullChain: false, null, string.Empty);
                    // The face is bound after RenderView, which binds its own targets.
                    // DrawFullScreen then draws into whatever is bound; BlitNow would bind a
                    // render texture or the screen in place of the face.
                    BindCubeFace(cube, (CubeFace)face);
                    DrawFullScreen(target, Quad, null, -1, null);
                }
                finally
                {
                    Temporaries.Return(target);
                }
            }
        }
    }

    private void RenderView(Camera camera, Matrix4x4 view, Matrix4x4 projection, RenderTexture? output, bool fullChain, Shader? replacement, string replacementTag)
    {
        // Put back in the finally block, so that a render nested in another camera's callback
        // leaves the outer camera current.
        var previous = CurrentCamera;
        // Taken before the try, so that the finally block gives back a frame only if one was
        // really taken.
        var frame = TakeFrame();
        RenderTexture? pooledTarget = null;
        try
        {
            frame.Camera = camera;
            frame.Replacement = replacement;
            frame.ReplacementTag = replacementTag;
            CurrentCamera = camera;
            // The list is settled before the callbacks run. DrawRenderers therefore checks each
            // renderer again, since a callback may have disabled it or removed its mesh.
            CollectVisible(camera, frame.Visible);
            CallWillRender(frame.Visible, camera);
            CurrentCamera = camera;

            if (fullChain)
            {
                CollectEffects(camera, frame.Effects);
            }
            var width = output?.Width ?? camera.PixelWidth;
            var height = output?.Height ?? camera.PixelHeight;
            // Without effects the scene can go straight into the output texture. With effects it
            // needs a separate image for the first effect to read, and the screen is no render
            // texture, so both of those cases take a pooled target.
            if (frame.Effects.Count == 0 && output != null)
            {
                frame.ColorTarget = output;
            }
            else
            {
                pooledTarget = Temporaries.Get(new RenderTextureDescriptor(width, height, output?.Format ?? TextureFormat.Rgba8, 24), FilterMode.Bilinear);
                frame.ColorTarget = pooledTarget;
            }
            frame.View = view;
            // The flag is true even for a camera that shows on the screen, because the scene is
            // drawn into a texture in every case; the final copy does the flip for the screen.
            frame.Projection = Camera.DeviceProjection(projection, renderIntoTexture: true);
            frame.Data.Camera = camera;
            frame.Data.CameraTargetDescriptor = frame.ColorTarget.Descriptor;
            frame.Renderer.Camera = camera;
            if (fullChain && camera.RunsRenderFeatures)
            {
                var features = Pipeline.Features;
                for (var i = 0; i < features.Count; i++)
                {
                    var feature = features[i];
                    if (feature.IsActive)
                    {
                        feature.AddPasses(frame.Renderer, frame.Data);
                    }
                }
                // RunPasses walks the list as it stands, so the order of events has to be settled
                // here, after the last feature has added its passes.
                SortPasses(frame.Renderer.Passes);
            }

            BindTarget(frame.ColorTarget);
            ClearAndSky(frame);
            RunPasses(frame, before: true);
            // A pass may have left another target bound. When none did, this call costs nothing,
            // as BindTarget skips a target that is already bound.
            BindTarget(frame.ColorTarget);
            DrawRenderers(frame);
            RunDrawers(frame);
            RunPasses(frame, before: false);
            // Must come before the temporaries are returned: a clean-up that releases a temporary
            // by id would throw if it were already gone from the frame.
            CleanUpPasses(frame);
            // Frees these textures for the effects below to reuse. The call in the finally block
            // then finds an empty table, unless an effect took new ones or an exception skipped
            // this line.
            ReturnTemporaries(frame.Temporaries);

            var image = frame.ColorTarget;
            RenderTexture? screenImage = null;
            // Each effect reads the image the one before it wrote. With two effects and no output
            // texture, the scene image A goes to B, B goes to C, B is returned, and C is kept as
            // the screen image until it has been copied. With an output texture the second effect
            // writes there directly.
            for (var i = 0; i < frame.Effects.Count; i++)
            {
                var last = i == frame.Effects.Count - 1;
                RenderTexture destination;
                if (last && output != null)
                {
                    destination = output;
                }
                else
                {
                    destination = Temporaries.Get(image.Descriptor, FilterMode.Bilinear);
                    if (last)
                    {
                        screenImage = destination;
                    }
                }
                frame.Effects[i].OnRenderImage(image, destination);
                // The scene's own target is left out, because the finally block returns it if it
                // is pooled, and otherwise it belongs to the camera's caller.
                if (!ReferenceEquals(image, frame.ColorTarget))
                {
                    Temporaries.Return(image);
                }
                image = destination;
            }
            if (output == null && fullChain)
            {
                BlitNow(image, null, null, -1, frame);
            }
            if (screenImage != null)
            {
                Temporaries.Return(screenImage);
            }
        }
        finally
        {
            ReturnTemporaries(frame.Temporaries);
            if (pooledTarget != null)
            {
                Temporaries.Return(pooledTarget);
            }
            CurrentCamera = previous;
            // Comes after the temporaries are returned, since it resets the frame that holds them
            // and makes the outer frame current again.
            ReturnFrame();
            // Forgetting the binding makes the enclosing work bind its own target again instead of
            // drawing into this camera's.
            _boundTarget = null;
            _boundScreen = false;
        }
    }

    /// <summary>
    /// Gives one frame per nesting depth: the outermost camera uses entry 0, a camera rendered from
    /// its callback entry 1. The pool grows to the deepest nesting met and is then reused without
    /// allocating.
    /// </summary>
    private CameraFrame TakeFrame()
    {
        if (_cameraDepth == _framePool.Count)
        {
            _framePool.Add(new CameraFrame());
        }
        return _framePool[_cameraDepth++];
    }

    /// <summary>
    /// Takes back the innermost frame, so frames must be returned in the reverse of the order they
    /// were taken.
    /// </summary>
    private void ReturnFrame() => _framePool[--_cameraDepth].Reset();

    /// <summary>
    /// Keeps the order of Renderers, which becomes the drawing order. Selection is by state, layer,
    /// materials and mesh; no test against the view volume is made.
    /// </summary>
    private void CollectVisible(Camera camera, List<MeshRenderer> visible)
    {
        var mask = camera.LayerMask;
        foreach (var renderer in Renderers)
        {
            // The layer number picks a bit of the mask: a mask of 9 (binary 1001) lets layers 0
            // and 3 through.
            if (renderer.IsActiveAndEnabled && (mask & (1 << renderer.SceneObject.Layer)) != 0
                && renderer.MaterialSpan.Length > 0 && renderer.GetComponent<MeshFilter>()?.Mesh != null)
            {
                visible.Add(renderer);
            }
        }
    }

    // Before anything is drawn, so that a callback may render another camera (a mirror does).
    private void CallWillRender(List<MeshRenderer> visible, Camera camera)
    {
        _calledBack.Clear();
        foreach (var renderer in visible)
        {
            var obj = renderer.SceneObject;
            // An object with several visible renderers is listed once for each of them; the set
            // skips the repeats.
            if (!_calledBack.Add(obj))
            {
                continue;
            }
            var components = obj.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is IWillRenderObject callback && components[i].IsActiveAndEnabled)
                {
                    // A callback that throws is logged and the rest still run, so one faulty
                    // component does not cost the camera its image.
                    try
                    {
                        callback.OnWillRenderObject();
                    }
                    catch (Exception e)
                    {
                        _log.WriteException(e);
                    }
                    CurrentCamera = camera;
                }
            }
        }
        _calledBack.Clear();
    }

    /// <summary>
    /// Component order becomes the order of the effect chain. Disabled effects are left out here
    /// because the count decides whether a separate scene target is needed.
    /// </summary>
    private static void CollectEffects(Camera camera, List<IImageEffect> effects)
    {
        var components = camera.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IImageEffect effect && components[i].IsActiveAndEnabled)
            {
                effects.Add(effect);
            }
        }
    }

    /// <summary>
    /// Insertion sort that moves a pass only past strictly greater events, so passes with equal
    /// events keep the order their features added them in: events 3a, 1, 3b become 1, 3a, 3b.
    /// </summary>
    private static void SortPasses(List<RenderPass> passes)
    {
        for (var i = 1; i < passes.Count; i++)
        {
            var pass = passes[i];
            var j = i - 1;
            while (j >= 0 && passes[j].Event > pass.Event)
            {
                passes[j + 1] = passes[j];
                j--;
            }
            passes[j + 1] = pass;
        }
    }

    private void ClearAndSky(CameraFrame frame)
    {
        var camera = frame.Camera;
        // A mode that matches none of the cases leaves the target's contents as they are. The
        // target must already be bound.
        switch (camera.ClearMode)
        {
            case CameraClear.SkyBox:
                // Colour is cleared as well, so the background colour shows when no sky material
                // is found.
                _device.Clear(true, true, camera.BackgroundColor);
                // The camera's own sky box wins if it is active and has a material; otherwise the
                // system-wide sky material is used, which may be null.
                var sky = camera.GetComponent<SkyBox>() is { IsActiveAndEnabled: true, Material: { } own } ? own : SkyMaterial;
                if (sky != null)
                {
                    FillBuiltins(Matrix4x4.Identity, frame.View, frame.Projection, camera);
                    var lookup = new PropertyLookup(_builtins, null, sky, Globals);
                    _device.Draw(new DrawRequest(Quad, 0, sky.Shader, 0, CullMode.Off, lookup));
                }
                break;
            case CameraClear.SolidColor:
                _device.Clear(true, true, camera.BackgroundColor);
                break;
            case CameraClear.DepthOnly:
                _device.Clear(true, false, camera.BackgroundColor);
                break;
        }
    }

    private void RunPasses(CameraFrame frame, bool before)
    {
        foreach (var pass in frame.Renderer.Passes)
        {
            // Reads as (Event < AfterRenderers) != before. A pass whose event equals
            // AfterRenderers is thus skipped in the first run and executed in the second, and each
            // pass runs in exactly one of the two.
            if (pass.Event < PassEvent.AfterRenderers != before)
            {
                continue;
            }
            frame.Context.Queued.Clear();
            pass.Execute(frame.Context, frame.Data);
            // The queued steps run before the next pass executes, so that pass finds the targets
            // and globals this one has set.
            RunSteps(frame.Context.Queued);
            frame.Context.Queued.Clear();
        }
    }

    private void CleanUpPasses(CameraFrame frame)
    {
        foreach (var pass in frame.Renderer.Passes)
        {
            // The list is borrowed for this pass alone and goes back in the finally block, even
            // when the clean-up or one of its steps throws.
            var list = TakeList("frame clean-up");
            try
            {
                pass.FrameCleanup(list);
                _cleanupSteps.Clear();
                list.CopyStepsTo(_cleanupSteps);
                RunSteps(_cleanupSteps);
            }
            finally
            {
                _cleanupSteps.Clear();
                ReturnList(list);
            }
        }
    }

    private void DrawRenderers(CameraFrame frame)
    {
        var wanted = WantedTag(frame);
        foreach (var renderer in frame.Visible)
        {
            if (!renderer.IsActiveAndEnabled)
            {
                continue;
            }
            var mesh = renderer.GetComponent<MeshFilter>()?.Mesh;
            if (mesh == null)
            {
                continue;
            }
            FillBuiltins(renderer.LocalToWorldMatrix, frame.View, frame.Projection, frame.Camera);
            var block = renderer.HasPropertyBlock ? renderer.Block : null;
            var materials = renderer.MaterialSpan;
            // Materials and sub-meshes are paired by index and the surplus of either is ignored:
            // three materials on a mesh of two sub-meshes draw two.
            var count = Math.Min(materials.Length, mesh.SubMeshCount);
            for (var sub = 0; sub < count; sub++)
            {
                var material = materials[sub];
                if (material == null)
                {
                    continue;
                }
                if (!Replaced(frame, material.Shader, wanted, out var shader))
                {
                    continue;
                }
                // The values still come from the object's own material when a replacement shader
                // draws it, while the passes and their cull states come from the replacement.
                var lookup = new PropertyLookup(_builtins, block, material, Globals);
                for (var p = 0; p < shader.PassCount; p++)
                {
                    _device.Draw(new DrawRequest(mesh, sub, shader, p, Cull(shader.Passes[p].State.Cull), lookup));
                }
            }
        }
    }

    // The value of the replacement shader's own tag, which the shaders it stands in for must carry.
    private static string WantedTag(CameraFrame frame) =>
        frame.Replacement != null && frame.ReplacementTag.Length > 0 ? frame.Replacement.GetTag(frame.ReplacementTag) : string.Empty;

    // Under a replacement shader with a tag, only what is drawn with a shader that has the tag with the
    // replacement's value is drawn, and with the replacement; without a tag everything is.
    private static bool Replaced(CameraFrame frame, Shader shader, string wanted, out Shader use)
    {
        // Set even when the result is false, as an out parameter must be; callers use it only on
        // true.
        use = shader;
        if (frame.Replacement == null)
        {
            return true;
        }
        var tag = frame.ReplacementTag;
        // An empty value does not match even if the wanted value is empty too, so a replacement
        // shader whose own tag is empty draws nothing under that tag.
        if (tag.Length > 0 && (shader.GetTag(tag) is var value && (value.Length == 0 || value != wanted)))
        {
            return false;
        }
        use = frame.Replacement;
        return true;
    }

    /// <summary>Adds something that draws into every camera's image after its mesh renderers.</summary>
    internal void AddDrawer(ISceneDrawer drawer) => _drawers.Add(drawer);

    private void RunDrawers(CameraFrame frame)
    {
        if (_drawers.Count == 0)
        {
            return;
        }
        var view = new SceneView(frame.Camera, frame.View);
        foreach (var drawer in _drawers)
        {
            // Each drawer is guarded on its own: a failure is logged, and the later drawers and
            // passes still run.
            try
            {
                drawer.Draw(view);
            }
            catch (Exception e)
            {
                _log.WriteException(e);
            }
        }
    }

    /// <summary>
    /// Draws a mesh whose vertices are in world space with one pass of <paramref name="material"/> into the image
    /// being made; for scene drawers. A replacement shader stands in as it does for mesh renderers.
    /// </summary>
    internal void DrawWorldMesh(Mesh mesh, Material material, int pass)
    {
        var frame = CurrentFrame ?? throw new InvalidOperationException("A world mesh is drawn only while a camera renders.");
        if (!Replaced(frame, material.Shader, WantedTag(frame), out var shader))
        {
            return;
        }
        // The vertices are already in world space, so the object matrix is the identity.
        FillBuiltins(Matrix4x4.Identity, frame.View, frame.Projection, frame.Camera);
        var lookup = new PropertyLookup(_builtins, null, material, Globals);
        // The pass number counts passes of the material's own shader and means nothing for a
        // replacement, which draws with all of its passes. Pass 2 under a one-pass replacement
        // gives the range 0 to 1 instead of an exception.
        var (first, end) = ReferenceEquals(shader, material.Shader) ? PassRange(shader, pass) : (0, shader.PassCount);
        for (var p = first; p < end; p++)
        {
            _device.Draw(new DrawRequest(mesh, 0, shader, p, Cull(shader.Passes[p].State.Cull), lookup));
        }
    }
}
