// A picture screen: shows the global texture RenderTexDiamond (a camera's offscreen image, published by the
// client's RenderingTexture) over the whole quad, unlit, inside a thin frame of _FrameColor. It is drawn over
// whatever lies behind it (no depth test), since it hangs just in front of the viewing camera.
@shader Showcase/Screen
@tag RenderType Opaque
@pass
@state cull=back ztest=always zwrite=on
@vertex
layout(location = 0) in vec3 gm_Position;
layout(location = 2) in vec2 gm_TexCoord;
uniform mat4 gm_ObjectToWorld;
uniform mat4 gm_ViewProjection;
out vec2 uv;

void main()
{
    uv = gm_TexCoord;
    gl_Position = gm_ViewProjection * (gm_ObjectToWorld * vec4(gm_Position, 1.0));
}
@fragment
in vec2 uv;
uniform sampler2D RenderTexDiamond;
uniform vec4 _FrameColor;
// The frame's width as a fraction of the quad's width and height.
uniform vec2 _FrameWidth;
out vec4 fragColor;

void main()
{
    vec2 edge = min(uv, 1.0 - uv);
    if (edge.x < _FrameWidth.x || edge.y < _FrameWidth.y)
    {
        fragColor = vec4(_FrameColor.rgb, 1.0);
        return;
    }
    fragColor = vec4(texture(RenderTexDiamond, uv).rgb, 1.0);
}
