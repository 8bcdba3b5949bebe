// One directional light and ambient light over the colour _Color. Lights per pixel while the quality
// setting allows a per-pixel light (gm_PixelLightCount 1), per vertex otherwise.
@shader Lit
@tag RenderType Opaque
@pass
@state cull=back ztest=lequal zwrite=on
@vertex
layout(location = 0) in vec3 gm_Position;
layout(location = 1) in vec3 gm_Normal;
uniform mat4 gm_ObjectToWorld;
uniform mat4 gm_WorldToObject;
uniform mat4 gm_ViewProjection;
uniform vec4 gm_LightDirection;
uniform vec4 gm_LightColor;
uniform int gm_PixelLightCount;
out vec3 worldNormal;
out vec3 vertexLight;

void main()
{
    worldNormal = normalize(transpose(mat3(gm_WorldToObject)) * gm_Normal);
    vertexLight = gm_PixelLightCount > 0 ? vec3(0.0) : gm_LightColor.rgb * max(dot(worldNormal, gm_LightDirection.xyz), 0.0);
    gl_Position = gm_ViewProjection * (gm_ObjectToWorld * vec4(gm_Position, 1.0));
}
@fragment
in vec3 worldNormal;
in vec3 vertexLight;
uniform vec4 _Color;
uniform vec4 gm_Ambient;
uniform vec4 gm_LightDirection;
uniform vec4 gm_LightColor;
uniform int gm_PixelLightCount;
out vec4 fragColor;

void main()
{
    vec3 light = gm_Ambient.rgb + vertexLight;
    if (gm_PixelLightCount > 0)
    {
        light += gm_LightColor.rgb * max(dot(normalize(worldNormal), gm_LightDirection.xyz), 0.0);
    }
    fragColor = vec4(_Color.rgb * light, _Color.a);
}
