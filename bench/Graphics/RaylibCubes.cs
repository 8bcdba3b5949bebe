/*
 * Draws one unit cube mesh once per given matrix with raylib, into an off-screen target that is
 * then copied to the current framebuffer. The constructor makes the shader, mesh, material, target
 * and fixed camera, Draw uses them as they stand, and Dispose releases the shader, mesh and
 * target. Raylib's window has to be open from construction until after Dispose, since these calls
 * need its OpenGL context.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Gildmere.GraphicsBench;

/// <summary>The baseline: the engine's 200 cubes drawn with raylib's own 3D drawing, into a target copied to the screen.</summary>
internal sealed class RaylibCubes : IDisposable
{
    /// <summary>Where the sun's light travels.</summary>
    public static readonly Vector3 LightTravel = new(0.3f, -0.5f, 1);

    // The engine's lit shader, per pixel: ambient plus one directional light over one colour.
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 normal;
        void main()
        {
            normal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The normal is normalized again because interpolation can shorten it. The light factor runs
    /// from 0.2 for a face turned away up to 1.2; a face with normal (0, 0, -1) gets about 0.2 +
    /// 0.864 = 1.064.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec3 normal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        out vec4 finalColor;
        void main()
        {
            vec3 light = ambient + lightColor * max(dot(normalize(normal), lightDirection), 0.0);
            finalColor = vec4(colDiffuse.rgb * light, colDiffuse.a);
        }
        """;

    /// <summary>
    /// Kept by reference, so later changes to the caller's array show in the next Draw.
    /// </summary>
    private readonly Matrix4x4[] _transforms;
    private readonly Shader _shader;
    private readonly Mesh _mesh;
    private readonly Material _material;
    private readonly RenderTexture2D _target;
    private readonly Camera3D _camera;

    public unsafe RaylibCubes(Matrix4x4[] transforms, int width, int height)
    {
        _transforms = transforms;
        _shader = RL.LoadShaderFromMemory(Vertex, Fragment);
        // The shader wants the direction towards the light, so the travel vector is negated;
        // normalized, it is about (-0.26, 0.43, -0.86).
        SetVector("lightDirection", Vector3.Normalize(-LightTravel));
        SetVector("lightColor", Vector3.One);
        SetVector("ambient", new Vector3(0.2f));
        _mesh = RL.GenMeshCube(1, 1, 1);
        _material = RL.LoadMaterialDefault();
        _material.Shader = _shader;
        // DrawMesh passes the albedo colour to the shader as colDiffuse.
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(255, 128, 64, 255);
        _target = RL.LoadRenderTexture(width, height);
        _camera = new Camera3D(new Vector3(0, 0, -25), Vector3.Zero, Vector3.UnitY, 60, CameraProjection.Perspective);
    }

    public void Draw()
    {
        RL.BeginTextureMode(_target);
        RL.ClearBackground(new Color(26, 51, 77, 255));
        RL.BeginMode3D(_camera);
        foreach (var transform in _transforms)
        {
            RL.DrawMesh(_mesh, _material, transform);
        }
        RL.EndMode3D();
        RL.EndTextureMode();
        var (width, height) = (_target.Texture.Width, _target.Texture.Height);
        // The negative source height flips the picture, because OpenGL keeps a render texture's
        // rows bottom up.
        RL.DrawTexturePro(_target.Texture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, width, height), Vector2.Zero, 0, Color.White);
    }

    public void Dispose()
    {
        RL.UnloadRenderTexture(_target);
        RL.UnloadMesh(_mesh);
        RL.UnloadShader(_shader);
    }

    private void SetVector(string name, Vector3 value) =>
        RL.SetShaderValue(_shader, RL.GetShaderLocation(_shader, name), value, ShaderUniformDataType.Vec3);
}
