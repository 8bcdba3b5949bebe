// The plain copy of full-screen draws: the source image as it is.
@shader Copy
@tag RenderType Opaque
@pass
@state cull=off ztest=always zwrite=off
@vertex
layout(location = 0) in vec3 gm_Position;
layout(location = 2) in vec2 gm_TexCoord;
out vec2 uv;

void main()
{
    uv = gm_TexCoord;
    gl_Position = vec4(gm_Position.xy, 0.0, 1.0);
}
@fragment
in vec2 uv;
uniform sampler2D gm_Source;
out vec4 fragColor;

void main()
{
    fragColor = texture(gm_Source, uv);
}
