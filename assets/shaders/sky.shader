// A sky of three colours by the view direction's height: _TopColor above, _HorizonColor level, _BottomColor below.
@shader Sky
@tag RenderType Background
@pass
@state cull=off ztest=always zwrite=off
@vertex
layout(location = 0) in vec3 gm_Position;
uniform mat4 gm_InverseViewProjection;
uniform vec4 gm_CameraPosition;
out vec3 direction;

void main()
{
    vec4 far = gm_InverseViewProjection * vec4(gm_Position.xy, 1.0, 1.0);
    direction = far.xyz / far.w - gm_CameraPosition.xyz;
    gl_Position = vec4(gm_Position.xy, 0.0, 1.0);
}
@fragment
in vec3 direction;
uniform vec4 _TopColor;
uniform vec4 _HorizonColor;
uniform vec4 _BottomColor;
out vec4 fragColor;

void main()
{
    float y = normalize(direction).y;
    fragColor = y >= 0.0 ? mix(_HorizonColor, _TopColor, y) : mix(_HorizonColor, _BottomColor, -y);
}
