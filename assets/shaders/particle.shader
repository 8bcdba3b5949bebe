// Particles and trail ribbons: vertices already in world space, each with its own colour. Pass 0 mixes them over
// the image by their alpha, pass 1 adds them weighted by their alpha. Neither writes depth, so they never hide
// each other, while opaque objects in front still hide them.
@shader Particle
@tag RenderType Transparent
@pass Alpha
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
@pass Additive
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
