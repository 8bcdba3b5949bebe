// The UI overlay. Pass 0 draws textured, tinted quads whose positions are screen pixels placed by
// gm_ObjectToWorld, into the overlay's own target; pass 1 lays that target (a premultiplied image) over the
// screen texel for texel, and pass 2 copies it onto the screen as it is, when it holds the background too.
@shader Ui
@tag RenderType Overlay
@pass quads
@state cull=off blend=over ztest=always zwrite=off
@vertex
layout(location = 0) in vec3 gm_Position;
layout(location = 2) in vec2 gm_TexCoord;
uniform mat4 gm_ObjectToWorld;
out vec2 uv;

void main()
{
    uv = gm_TexCoord;
    gl_Position = gm_ObjectToWorld * vec4(gm_Position, 1.0);
}
@fragment
in vec2 uv;
uniform sampler2D _MainTex;
uniform vec4 _Color;
out vec4 fragColor;

void main()
{
    fragColor = texture(_MainTex, uv) * _Color;
}
@pass composite
@state cull=off blend=premultiplied ztest=always zwrite=off
@vertex
layout(location = 0) in vec3 gm_Position;

void main()
{
    gl_Position = vec4(gm_Position.xy, 0.0, 1.0);
}
@fragment
uniform sampler2D gm_Source;
out vec4 fragColor;

void main()
{
    fragColor = texelFetch(gm_Source, ivec2(gl_FragCoord.xy), 0);
}
@pass cover
@state cull=off blend=off ztest=always zwrite=off
@vertex
layout(location = 0) in vec3 gm_Position;

void main()
{
    gl_Position = vec4(gm_Position.xy, 0.0, 1.0);
}
@fragment
uniform sampler2D gm_Source;
out vec4 fragColor;

void main()
{
    fragColor = texelFetch(gm_Source, ivec2(gl_FragCoord.xy), 0);
}
