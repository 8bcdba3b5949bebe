using System.Numerics;

namespace Gildmere.Engine.Rendering;

/// <summary>The view of the image being made: its camera and where it looks from (a cube face has a view of its own).</summary>
internal readonly struct SceneView
{
    public SceneView(Camera camera, Matrix4x4 worldToCamera)
    {
        Camera = camera;
        WorldToCamera = worldToCamera;
        Right = Vector3.Normalize(new Vector3(worldToCamera.M11, worldToCamera.M12, worldToCamera.M13));
        Up = Vector3.Normalize(new Vector3(worldToCamera.M21, worldToCamera.M22, worldToCamera.M23));
        // The camera looks along its −Z.
        Forward = -Vector3.Normalize(new Vector3(worldToCamera.M31, worldToCamera.M32, worldToCamera.M33));
        Position = Matrix4x4.Invert(worldToCamera, out var cameraToWorld)
            ? new Vector3(cameraToWorld.M14, cameraToWorld.M24, cameraToWorld.M34)
            : camera.Transform.Position;
    }

    public Camera Camera { get; }

    /// <summary>A column-vector matrix (<see cref="RenderMatrix"/>).</summary>
    public Matrix4x4 WorldToCamera { get; }

    public int LayerMask => Camera.LayerMask;

    /// <summary>The camera's axes and position in world space.</summary>
    public Vector3 Right { get; }

    public Vector3 Up { get; }

    public Vector3 Forward { get; }

    public Vector3 Position { get; }

    /// <summary>How far in front of the camera a world point lies, along its view axis.</summary>
    public float Depth(Vector3 point) =>
        -(WorldToCamera.M31 * point.X + WorldToCamera.M32 * point.Y + WorldToCamera.M33 * point.Z + WorldToCamera.M34);
}
