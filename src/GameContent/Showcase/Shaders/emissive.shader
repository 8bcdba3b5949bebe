// A surface that gives off its own light: _EmissionColor as it is, with no lighting. Values above 1 stay
// above 1 in half-float targets, so effects that pick out bright points find these first.
@shader Showcase/Emissive
@tag RenderType Opaque
@pass
@state cull=back ztest=lequal zwrite=on
@vertex
layout(location = 0) in vec3 gm_Position;
uniform mat4 gm_ObjectToWorld;
uniform mat4 gm_ViewProjection;

void main()
{
    gl_Position = gm_ViewProjection * (gm_ObjectToWorld * vec4(gm_Position, 1.0));
}
@fragment
uniform vec4 _EmissionColor;
out vec4 fragColor;

void main()
{
    fragColor = vec4(_EmissionColor.rgb, 1.0);
}
