// A flat mirror: shows its reflections by screen position, the gems' reflection (_ReflectionDiamondTex, clear
// where there is no gem) over the scene's (_ReflectionTex), tinted by _Color.
@shader Mirror
@tag RenderType Opaque
@pass
@state cull=back ztest=lequal zwrite=on
@vertex
layout(location = 0) in vec3 gm_Position;
uniform mat4 gm_ObjectToWorld;
uniform mat4 gm_ViewProjection;
out vec4 clip;

void main()
{
    clip = gm_ViewProjection * (gm_ObjectToWorld * vec4(gm_Position, 1.0));
    gl_Position = clip;
}
@fragment
in vec4 clip;
uniform sampler2D _ReflectionTex;
uniform sampler2D _ReflectionDiamondTex;
uniform vec4 _Color;
out vec4 fragColor;

void main()
{
    // The reflections were rendered with this camera's projection, so a pixel's place in them is its place on the screen.
    vec2 screen = clip.xy / clip.w * 0.5 + 0.5;
    vec4 scene = texture(_ReflectionTex, screen);
    vec4 gem = texture(_ReflectionDiamondTex, screen);
    fragColor = vec4(mix(scene.rgb, gem.rgb, gem.a) * _Color.rgb, 1.0);
}
