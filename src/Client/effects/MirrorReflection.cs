using System.Globalization;
using System.Numerics;
using Gildmere.Engine.Rendering;
using Gildmere.Engine.Scene;

namespace Gildmere.Client.Effects;

/// <summary>
/// A flat mirror through its object's position, facing along its up axis. Whenever a camera is about to draw the
/// object, it renders the mirrored scene twice from a hidden reflection camera kept for that camera: once with
/// the scene's shaders into "_ReflectionTex", once with <see cref="DiamondShader"/> in place of the shaders of the
/// same "RenderType" into "_ReflectionDiamondTex"; the object's materials read both by screen position.
/// Reflections are never rendered inside reflections. Runs while a scene is edited too.
/// </summary>
[RunInEditMode]
public sealed class MirrorReflection : Component, IWillRenderObject
{
    // By convention the layer of mirrors and water: never drawn into a reflection.
    private const int MirrorLayer = 4;
    private const string ReplacementTag = "RenderType";

    private static readonly int ReflectionTexId = ShaderProperty.Id("_ReflectionTex");
    private static readonly int ReflectionDiamondTexId = ShaderProperty.Id("_ReflectionDiamondTex");

    // Set while any mirror renders its reflections.
    private static bool s_InsideRendering;

    /// <summary>When set, the reflections render without per-pixel lights.</summary>
    public bool _DisablePixelLights = true;

    /// <summary>Edge length in texels of both reflection textures.</summary>
    public int _TextureSize = 1024;

    /// <summary>How far the clipping plane is moved along the mirror's normal.</summary>
    public float __ClipPlaneOffset = 0.07f;

    /// <summary>Layers drawn in the first reflection (bit n: layer n); layer 4 is always left out.</summary>
    public int __ReflectLayers = -1;

    /// <summary>Layers drawn in the diamond reflection; layer 4 is always left out.</summary>
    public int __ReflectDiamondLayers = -1;

    /// <summary>The replacement shader of the diamond reflection; without it that reflection stays empty (transparent).</summary>
    public Shader? DiamondShader;

    /// <summary>How the first reflection clears: the sky box as it is; solid colour, depth only and nothing all clear to transparent black.</summary>
    public CameraClear ClearFlags = CameraClear.SkyBox;

    [NotCopied]
    public RenderTexture? __ReflectionTexture;

    [NotCopied]
    public RenderTexture? __ReflectionDiamondTexture;

    [NotCopied]
    private readonly Dictionary<Camera, Camera> __ReflectionCameras = [];

    [NotCopied]
    private int __OldReflectionTextureSize;

    [NotCopied]
    private Camera? reflectionCamera;

    public void OnWillRenderObject()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (!Enabled || renderer == null || renderer.SharedMaterial == null || !renderer.Enabled)
        {
            return;
        }
        var current = Camera.Current;
        if (current == null || s_InsideRendering)
        {
            return;
        }
        s_InsideRendering = true;
        var pixelLights = RenderQuality.PixelLightCount;
        try
        {
            CreateMirror(current, out reflectionCamera);
            var pos = Transform.Position;
            var normal = Transform.Up;
            if (_DisablePixelLights)
            {
                RenderQuality.PixelLightCount = 0;
            }
            UpdateCameraModes(current, reflectionCamera);

            var d = -Vector3.Dot(normal, pos) - __ClipPlaneOffset;
            var reflectionPlane = new Vector4(normal.X, normal.Y, normal.Z, d);
            var reflection = Matrix4x4.Identity;
            CalculateMatrix(ref reflection, reflectionPlane);
            var oldPos = current.Transform.Position;
            reflectionCamera.WorldToCameraMatrix = current.WorldToCameraMatrix * reflection;

            var clipPlane = CameraSpacePlane(reflectionCamera, pos, normal, 1.0f);
            reflectionCamera.ProjectionMatrix = current.CalculateObliqueMatrix(clipPlane);

            reflectionCamera.LayerMask = __ReflectLayers & ~(1 << MirrorLayer);
            reflectionCamera.TargetTexture = __ReflectionTexture;
            Gpu.InvertCulling = true;
            reflectionCamera.Transform.Position = RenderMatrix.MultiplyPoint(reflection, oldPos);
            var euler = current.Transform.EulerAngles;
            reflectionCamera.Transform.EulerAngles = new Vector3(0, euler.Y, euler.Z);
            reflectionCamera.ClearMode = ClearFlags is CameraClear.SolidColor or CameraClear.DepthOnly or CameraClear.Nothing
                ? CameraClear.SolidColor
                : ClearFlags;
            reflectionCamera.ResetReplacementShader();
            reflectionCamera.BackgroundColor = ColorF.Clear;
            reflectionCamera.Render();
            reflectionCamera.Transform.Position = oldPos;

            foreach (var material in renderer.MaterialSpan)
            {
                if (material != null && material.HasProperty(ReflectionTexId))
                {
                    material.SetTexture(ReflectionTexId, __ReflectionTexture);
                }
            }

            if (DiamondShader != null)
            {
                reflectionCamera.SetReplacementShader(DiamondShader, ReplacementTag);
                reflectionCamera.LayerMask = __ReflectDiamondLayers & ~(1 << MirrorLayer);
            }
            else
            {
                // Nothing to draw the gems with: the diamond reflection is only cleared, so it shows nothing.
                reflectionCamera.ResetReplacementShader();
                reflectionCamera.LayerMask = 0;
            }
            reflectionCamera.ClearMode = CameraClear.SolidColor;
            reflectionCamera.BackgroundColor = ColorF.Clear;
            reflectionCamera.TargetTexture = __ReflectionDiamondTexture;
            reflectionCamera.Render();

            foreach (var material in renderer.MaterialSpan)
            {
                if (material != null && material.HasProperty(ReflectionDiamondTexId))
                {
                    material.SetTexture(ReflectionDiamondTexId, __ReflectionDiamondTexture);
                }
            }
        }
        finally
        {
            // Put back even when a render failed, or every mirror would stay silent from then on.
            Gpu.InvertCulling = false;
            if (_DisablePixelLights)
            {
                RenderQuality.PixelLightCount = pixelLights;
            }
            s_InsideRendering = false;
        }
    }

    protected override void OnDisable()
    {
        __ReflectionTexture?.Release();
        __ReflectionTexture = null;
        __ReflectionDiamondTexture?.Release();
        __ReflectionDiamondTexture = null;
        foreach (var camera in __ReflectionCameras.Values)
        {
            if (camera != null)
            {
                EngineObject.DestroyNow(camera.SceneObject);
            }
        }
        __ReflectionCameras.Clear();
    }

    private void CreateMirror(Camera currentCamera, out Camera reflectionCamera)
    {
        if (__ReflectionTexture == null || __OldReflectionTextureSize != _TextureSize)
        {
            __ReflectionTexture?.Release();
            __ReflectionDiamondTexture?.Release();
            __ReflectionTexture = NewReflectionTexture("__MirrorReflection");
            __ReflectionDiamondTexture = NewReflectionTexture("__MirrorDiamondReflection");
            __OldReflectionTextureSize = _TextureSize;
        }
        if (!__ReflectionCameras.TryGetValue(currentCamera, out var camera) || camera == null)
        {
            var name = "Mirror Refl Camera id" + Id(this) + " for " + Id(currentCamera);
            // The mirror's own: kept out of the inspector's list (nothing is saved with a scene here).
            var obj = new SceneObject(name, typeof(Camera), typeof(SkyBox)) { Hidden = true };
            camera = obj.GetComponent<Camera>()!;
            // Renders only when told to.
            camera.Enabled = false;
            // A reflection is part of its camera's image, which the render features then take as a whole; run on
            // the reflection too, they would work twice on the mirror and leave their state (a flare chain's copy
            // of the screen) holding the reflection in place of the camera's own image.
            camera.RunsRenderFeatures = false;
            obj.Transform.Position = Transform.Position;
            obj.Transform.Rotation = Transform.Rotation;
            __ReflectionCameras[currentCamera] = camera;
        }
        reflectionCamera = camera;
    }

    private RenderTexture NewReflectionTexture(string name) =>
        new(_TextureSize, _TextureSize, depthBits: 16) { Name = name + Id(this), IsPowerOfTwo = true };

    private static string Id(EngineObject obj) => obj.InstanceId.ToString(CultureInfo.InvariantCulture);

    private static void UpdateCameraModes(Camera src, Camera dest)
    {
        if (dest == null)
        {
            return;
        }
        dest.ClearMode = src.ClearMode;
        dest.BackgroundColor = src.BackgroundColor;
        if (src.ClearMode == CameraClear.SkyBox)
        {
            var sky = src.GetComponent<SkyBox>();
            var mysky = dest.GetComponent<SkyBox>();
            if (sky == null || sky.Material == null)
            {
                if (mysky != null)
                {
                    mysky.Enabled = false;
                }
            }
            else if (mysky != null)
            {
                mysky.Enabled = true;
                mysky.Material = sky.Material;
            }
        }
        dest.FarClip = src.FarClip;
        dest.NearClip = src.NearClip;
        dest.Orthographic = src.Orthographic;
        dest.FieldOfView = src.FieldOfView;
        dest.Aspect = src.Aspect;
        dest.OrthographicSize = src.OrthographicSize;
    }

    // The mirror plane in the camera's view space, the kept side positive.
    private Vector4 CameraSpacePlane(Camera cam, Vector3 pos, Vector3 normal, float sideSign)
    {
        var offsetPos = pos + normal * __ClipPlaneOffset;
        var view = cam.WorldToCameraMatrix;
        var cpos = RenderMatrix.MultiplyPoint(view, offsetPos);
        var direction = RenderMatrix.MultiplyVector(view, normal);
        var length = direction.Length();
        var cnormal = (length > 1e-5f ? direction / length : Vector3.Zero) * sideSign;
        return new Vector4(cnormal.X, cnormal.Y, cnormal.Z, -Vector3.Dot(cpos, cnormal));
    }

    // The reflection about the plane (a, b, c, d), a·x + b·y + c·z + d = 0, as a column-vector matrix.
    private static void CalculateMatrix(ref Matrix4x4 reflectionMat, Vector4 plane)
    {
        reflectionMat.M11 = 1F - 2F * plane.X * plane.X;
        reflectionMat.M12 = -2F * plane.X * plane.Y;
        reflectionMat.M13 = -2F * plane.X * plane.Z;
        reflectionMat.M14 = -2F * plane.W * plane.X;

        reflectionMat.M21 = -2F * plane.Y * plane.X;
        reflectionMat.M22 = 1F - 2F * plane.Y * plane.Y;
        reflectionMat.M23 = -2F * plane.Y * plane.Z;
        reflectionMat.M24 = -2F * plane.W * plane.Y;

        reflectionMat.M31 = -2F * plane.Z * plane.X;
        reflectionMat.M32 = -2F * plane.Z * plane.Y;
        reflectionMat.M33 = 1F - 2F * plane.Z * plane.Z;
        reflectionMat.M34 = -2F * plane.W * plane.Z;

        reflectionMat.M41 = 0F;
        reflectionMat.M42 = 0F;
        reflectionMat.M43 = 0F;
        reflectionMat.M44 = 1F;
    }
}
