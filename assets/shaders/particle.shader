// Particles and trail ribbons: vertices already in world space, each with its own colour. The passes Alpha and
// Additive draw particle squares as round spots: full colour over the inner half of the radius, fading to nothing
// at the edge, from the squares' texture coordinates. TrailAlpha and TrailAdditive draw ribbons in plain colour.
// The Alpha passes mix over the image by their alpha, the Additive passes add weighted by their alpha. None
// writes depth, so they never hide each other, while opaque objects in front still hide them.
@shader Particle
@tag RenderType Transparent
@common
// 1 inside half the radius, 0 from the edge on (the square's corners), smooth in between.
float spot(vec2 quad)
{
    return 1.0 - smoothstep(0.5, 1.0, length(quad));
}
@pass Alpha
@state cull=off blend=alpha ztest=lequal zwrite=off
@vertex
layout(location = 0) in vec3 gm_Position;
layout(location = 2) in vec2 gm_TexCoord;
layout(location = 3) in vec4 gm_Color;
uniform mat4 gm_ObjectToWorld;
uniform mat4 gm_ViewProjection;
out vec4 colour;
out vec2 quad;

void main()
{
    colour = gm_Color;
    quad = gm_TexCoord * 2.0 - 1.0;
    gl_Position = gm_ViewProjection * (gm_ObjectToWorld * vec4(gm_Position, 1.0));
}
@fragment
in vec4 colour;
in vec2 quad;
out vec4 fragColor;

void main()
{
    fragColor = vec4(colour.rgb, colour.a * spot(quad));
}
@pass Additive
@state cull=off blend=add ztest=lequal zwrite=off
@vertex
layout(location = 0) in vec3 gm_Position;
layout(location = 2) in vec2 gm_TexCoord;
layout(location = 3) in vec4 gm_Color;
uniform mat4 gm_ObjectToWorld;
uniform mat4 gm_ViewProjection;
out vec4 colour;
out vec2 quad;

void main()
{
    colour = gm_Color;
    quad = gm_TexCoord * 2.0 - 1.0;
    gl_Position = gm_ViewProjection * (gm_ObjectToWorld * vec4(gm_Position, 1.0));
}
@fragment
in vec4 colour;
in vec2 quad;
out vec4 fragColor;

void main()
{
    float a = colour.a * spot(quad);
    fragColor = vec4(colour.rgb * a, a);
}
@pass TrailAlpha
@state cull=off blend=alpha ztest=lequal zwrite=off
@vertex
layout(location = 0) in vec3 gm_Position;
layout(location = 3) in vec4 gm_Color;
uniform mat4 gm_ObjectToWorld;
uniform mat4 gm_ViewProjection;
out vec4 colour;

void main()
{
    colour = gm_Color;
    gl_Position = gm_ViewProjection * (gm_ObjectToWorld * vec4(gm_Position, 1.0));
}
@fragment
in vec4 colour;
out vec4 fragColor;

void main()
{
    fragColor = colour;
}
@pass TrailAdditive
@state cull=off blend=add ztest=lequal zwrite=off
@vertex
layout(location = 0) in vec3 gm_Position;
layout(location = 3) in vec4 gm_Color;
uniform mat4 gm_ObjectToWorld;
uniform mat4 gm_ViewProjection;
out vec4 colour;

void main()
{
    colour = gm_Color;
    gl_Position = gm_ViewProjection * (gm_ObjectToWorld * vec4(gm_Position, 1.0));
}
@fragment
in vec4 colour;
out vec4 fragColor;

void main()
{
    fragColor = vec4(colour.rgb * colour.a, colour.a);
}
