namespace Gildmere.Engine.Rendering;

/// <summary>
/// Uniforms the engine sets on every draw; they win over material and block values of the same name.
/// Matrices are column-vector matrices. For full-screen draws the mesh is a quad with positions already in
/// clip space (x, y from −1 to 1), texture coordinates with (0, 0) at the image's top left, and identity
/// matrices, so <c>gm_ViewProjection * gm_ObjectToWorld * position</c> also places it.
/// <list type="bullet">
/// <item><c>gm_ObjectToWorld</c>, <c>gm_WorldToObject</c>, <c>gm_WorldToCamera</c>, <c>gm_Projection</c> (device form),
/// <c>gm_ViewProjection</c>, <c>gm_InverseViewProjection</c> (mat4)</item>
/// <item><c>gm_CameraPosition</c> (vec4, w 1), <c>gm_Time</c> (float, seconds)</item>
/// <item><c>gm_LightDirection</c> (vec4: towards the light), <c>gm_LightColor</c> (vec4, colour × intensity; 0 without a light),
/// <c>gm_Ambient</c> (vec4), <c>gm_PixelLightCount</c> (int: 0 or 1)</item>
/// <item><c>gm_Source</c> (sampler2D: a full-screen draw's source image), <c>gm_SourceSize</c> (vec4: w, h, 1/w, 1/h)</item>
/// </list>
/// Vertex attributes: <c>gm_Position</c> (location 0, vec3), <c>gm_Normal</c> (1, vec3), <c>gm_TexCoord</c> (2, vec2),
/// <c>gm_Color</c> (3, vec4; white for a mesh without colours).
/// </summary>
public static class BuiltinProperties
{
    public static readonly int ObjectToWorld = ShaderProperty.Id("gm_ObjectToWorld");
    public static readonly int WorldToObject = ShaderProperty.Id("gm_WorldToObject");
    public static readonly int WorldToCamera = ShaderProperty.Id("gm_WorldToCamera");
    public static readonly int Projection = ShaderProperty.Id("gm_Projection");
    public static readonly int ViewProjection = ShaderProperty.Id("gm_ViewProjection");
    public static readonly int InverseViewProjection = ShaderProperty.Id("gm_InverseViewProjection");
    public static readonly int CameraPosition = ShaderProperty.Id("gm_CameraPosition");
    public static readonly int Time = ShaderProperty.Id("gm_Time");
    public static readonly int LightDirection = ShaderProperty.Id("gm_LightDirection");
    public static readonly int LightColor = ShaderProperty.Id("gm_LightColor");
    public static readonly int Ambient = ShaderProperty.Id("gm_Ambient");
    public static readonly int PixelLightCount = ShaderProperty.Id("gm_PixelLightCount");
    public static readonly int Source = ShaderProperty.Id("gm_Source");
    public static readonly int SourceSize = ShaderProperty.Id("gm_SourceSize");
}
