using System.Numerics;
using Gildmere.Engine.Core;
using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Rendering;

/// <summary>
/// Renders the scene from its object's place: every frame at the engine's render step while enabled (in
/// ascending <see cref="Depth"/>), or on command (<see cref="Render"/>, also when disabled).
/// <para>Camera space has x right, y up and looks along −Z; <see cref="WorldToCameraMatrix"/> and
/// <see cref="ProjectionMatrix"/> are column-vector matrices (<see cref="RenderMatrix"/>) with clip-space z from
/// −1 to 1. Screen points are in pixels of the camera's output from the top-left corner (like the pointer), with
/// z the distance in front of the camera in world units.</para>
/// </summary>
[RunInEditMode]
public sealed class Camera : Component
{
    private float? _aspect;
    private Matrix4x4? _projection;
    private Matrix4x4? _worldToCamera;

    public float FieldOfView { get; set; } = 60;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000;

    public bool Orthographic { get; set; }

    /// <summary>Half the view's height in world units when <see cref="Orthographic"/>.</summary>
    public float OrthographicSize { get; set; } = 5;

    /// <summary>Width over height; follows the output's size until set (<see cref="ResetAspect"/> goes back).</summary>
    public float Aspect
    {
        get => _aspect ?? (float)PixelWidth / PixelHeight;
        set => _aspect = value;
    }

    /// <summary>Place in the order in which cameras draw each frame, lowest first.</summary>
    public float Depth { get; set; }

    /// <summary>Where the camera draws: a render texture, or the screen when null.</summary>
    public RenderTexture? TargetTexture { get; set; }

    public CameraClear ClearMode { get; set; } = CameraClear.SkyBox;

    public ColorF BackgroundColor { get; set; } = new(0, 0, 0, 1);

    /// <summary>Bit n set: objects on layer n are drawn. All layers by default.</summary>
    public int LayerMask { get; set; } = -1;

    public DepthTextureModes DepthTextureMode { get; set; }

    /// <summary>Marks the camera that <see cref="Main"/> answers.</summary>
    public bool IsMain { get; set; }

    /// <summary>
    /// Whether the pipeline's render features add their passes to this camera's images (image effects on its
    /// object run either way). Off for a camera whose image is only a part of another camera's, such as a
    /// reflection or a picture shown in the scene: the features then work once, on the image that holds it.
    /// </summary>
    public bool RunsRenderFeatures { get; set; } = true;

    public Shader? ReplacementShader { get; private set; }

    public string ReplacementTag { get; private set; } = string.Empty;

    public int PixelWidth => TargetTexture?.Width ?? Math.Max(1, Running<RenderSystem>.Instance.ScreenWidth);

    public int PixelHeight => TargetTexture?.Height ?? Math.Max(1, Running<RenderSystem>.Instance.ScreenHeight);

    /// <summary>The first enabled camera marked <see cref="IsMain"/>, or null.</summary>
    public static Camera? Main => Running<RenderSystem>.Instance.MainCamera();

    /// <summary>The camera that is rendering right now, or null.</summary>
    public static Camera? Current => Running<RenderSystem>.Instance.CurrentCamera;

    /// <summary>The projection (perspective or orthographic from the settings unless set).</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get => _projection ?? (Orthographic
            ? RenderMatrix.Orthographic(OrthographicSize, Aspect, NearClip, FarClip)
            : RenderMatrix.Perspective(FieldOfView, Aspect, NearClip, FarClip));
        set => _projection = value;
    }

    /// <summary>World to camera space, from the object's position and rotation unless set.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get => _worldToCamera ?? RenderMatrix.LookAlong(Transform.Position, Transform.Forward, Transform.Up);
        set => _worldToCamera = value;
    }

    public Matrix4x4 CameraToWorldMatrix => RenderMatrix.Inverse(WorldToCameraMatrix);

    public void ResetAspect() => _aspect = null;

    public void ResetProjectionMatrix() => _projection = null;

    public void ResetWorldToCameraMatrix() => _worldToCamera = null;

    /// <summary>
    /// The projection in the form the device uses. Rendering into a texture flips y so that image row 0 is
    /// the top (see <see cref="Texture"/>); the engine renders every camera into a texture.
    /// </summary>
    public static Matrix4x4 DeviceProjection(Matrix4x4 projection, bool renderIntoTexture)
    {
        if (renderIntoTexture)
        {
            projection.M21 = -projection.M21;
            projection.M22 = -projection.M22;
            projection.M23 = -projection.M23;
            projection.M24 = -projection.M24;
        }
        return projection;
    }

    /// <summary>
    /// This camera's projection changed so that its near plane is <paramref name="clipPlane"/> (camera space,
    /// (a, b, c, d) with a·x + b·y + c·z + d = 0, the kept side positive): nothing behind the plane is drawn.
    /// </summary>
    public Matrix4x4 CalculateObliqueMatrix(Vector4 clipPlane)
    {
        var projection = ProjectionMatrix;
        var inverse = RenderMatrix.Inverse(projection);
        var corner = RenderMatrix.Multiply(inverse, new Vector4(MathF.Sign(clipPlane.X), MathF.Sign(clipPlane.Y), 1, 1));
        var scaled = clipPlane * (2f / Vector4.Dot(clipPlane, corner));
        projection.M31 = scaled.X - projection.M41;
        projection.M32 = scaled.Y - projection.M42;
        projection.M33 = scaled.Z - projection.M43;
        projection.M34 = scaled.W - projection.M44;
        return projection;
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = RenderMatrix.MultiplyPoint3x4(WorldToCameraMatrix, world);
        var clip = RenderMatrix.Multiply(ProjectionMatrix, new Vector4(view, 1));
        var ndc = clip.W == 0 ? Vector3.Zero : new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        return new Vector3((ndc.X + 1) * 0.5f * PixelWidth, (1 - ndc.Y) * 0.5f * PixelHeight, -view.Z);
    }

    /// <summary>The world point at screen (x, y) and distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var near = NearPointInCamera(screen.X, screen.Y);
        var view = Orthographic ? new Vector3(near.X, near.Y, -screen.Z) : near * (screen.Z / -near.Z);
        return RenderMatrix.MultiplyPoint3x4(CameraToWorldMatrix, view);
    }

    /// <summary>A ray from the near plane through the screen point, pointing away from the camera.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var toWorld = CameraToWorldMatrix;
        var near = NearPointInCamera(screen.X, screen.Y);
        var direction = Orthographic ? new Vector3(0, 0, -1) : Vector3.Normalize(near);
        return new Ray(RenderMatrix.MultiplyPoint3x4(toWorld, near), Vector3.Normalize(RenderMatrix.MultiplyVector(toWorld, direction)));
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>Draws objects with <paramref name="shader"/> in place of their own where their shader's <paramref name="tag"/> value equals its (every object when the tag is empty).</summary>
    public void SetReplacementShader(Shader shader, string tag)
    {
        ReplacementShader = shader ?? throw new ArgumentNullException(nameof(shader));
        ReplacementTag = tag ?? string.Empty;
    }

    public void ResetReplacementShader()
    {
        ReplacementShader = null;
        ReplacementTag = string.Empty;
    }

    /// <summary>Renders one image now, into <see cref="TargetTexture"/> or the screen.</summary>
    public void Render() => Running<RenderSystem>.Instance.RenderCamera(this, ReplacementShader, ReplacementTag);

    /// <summary>Renders one image now with a replacement shader for this render only.</summary>
    public void RenderWithShader(Shader shader, string tag)
    {
        ArgumentNullException.ThrowIfNull(shader);
        Running<RenderSystem>.Instance.RenderCamera(this, shader, tag ?? string.Empty);
    }

    /// <summary>
    /// Renders the faces in <paramref name="faceMask"/> (bit n = <see cref="CubeFace"/> n) from the camera's
    /// position with a 90° view each, ignoring its rotation, target and image effects. Answers true.
    /// </summary>
    public bool RenderToCubeMap(CubeMap cube, int faceMask = 63)
    {
        ArgumentNullException.ThrowIfNull(cube);
        Running<RenderSystem>.Instance.RenderCubeMap(this, cube, faceMask);
        return true;
    }

    private Vector3 NearPointInCamera(float x, float y)
    {
        var ndcX = 2 * x / PixelWidth - 1;
        var ndcY = 1 - 2 * y / PixelHeight;
        return RenderMatrix.MultiplyPoint(RenderMatrix.Inverse(ProjectionMatrix), new Vector3(ndcX, ndcY, -1));
    }

    protected internal override void OnEnable() => Running<RenderSystem>.Instance.AddCamera(this);

    protected internal override void OnDisable() => Running<RenderSystem>.Instance.RemoveCamera(this);
}
