// Tonemapping, desaturation, tone range, saturation and vignette over an image with two layers of screen
// flares added (pass 0), and the bright points of an image at a fraction of its size (pass 1). Both flare
// hosts of the client's effects draw with it; the flare layers come from flares.compute.
@shader Flares
@tag RenderType Opaque
@common
const vec3 LUMA = vec3(0.299, 0.587, 0.114);
@pass composite
@state cull=off ztest=always zwrite=off
@vertex
layout(location = 0) in vec3 gm_Position;
layout(location = 2) in vec2 gm_TexCoord;
uniform mat4 clipToWorld;
uniform float PostExposure;
uniform float Contrast;
uniform float _Disaturate;
uniform float _Min;
uniform float _Max;
uniform float Saturation;
uniform vec4 PixelSize;
out vec2 uv;
out vec2 fromCentre;
out vec4 ahead;
flat out mat3 tone;
flat out vec3 toneOffset;

// Exposure, contrast, desaturation, tone range and saturation are each affine in the colour, so the four
// corners work out their composition once and every pixel applies it with one matrix and one offset. What
// varies across the image linearly (the vignette's offset from the centre, the point of the pixel's ray one
// unit in front of the camera) is interpolated from the corners too.
void main()
{
    uv = gm_TexCoord;
    vec2 aspect = PixelSize.y > 0.0 ? vec2(PixelSize.x / PixelSize.y, 1.0) : vec2(1.0);
    fromCentre = (uv - 0.5) * aspect / length(0.5 * aspect);
    ahead = clipToWorld * vec4(uv * 2.0 - 1.0, 0.0, 1.0);

    mat3 grey = transpose(mat3(LUMA, LUMA, LUMA)); // grey * c: every channel the grey of c
    mat3 m = mat3(PostExposure * Contrast);       // exposure, then contrast about mid-grey
    vec3 b = vec3(0.5 - 0.5 * Contrast);
    mat3 desaturate = mat3(1.0 - _Disaturate) + _Disaturate * grey;
    m = desaturate * m;
    b = desaturate * b;
    float range = 1.0 / max(_Max - _Min, 1e-4);  // tone range: _Min to 0, _Max to 1
    m = range * m;
    b = range * (b - vec3(_Min));
    mat3 saturate = (1.0 - Saturation) * grey + mat3(Saturation);
    tone = saturate * m;
    toneOffset = saturate * b;

    gl_Position = vec4(gm_Position.xy, 0.0, 1.0);
}
@fragment
in vec2 uv;
in vec2 fromCentre;
in vec4 ahead;
flat in mat3 tone;
flat in vec3 toneOffset;
uniform sampler2D gm_Source;
uniform vec4 gm_SourceSize;
uniform sampler2D _BlurTex;
uniform sampler2D _BlurTex2;
uniform float VignetteIntensity;
uniform int FepthOfField;
uniform int FlareOffsetCount;
uniform float FlareIntensity;
uniform float BlurRange;
uniform float _BlurAmount;
uniform float QualityFlares;
uniform int FlareOffsetCount2;
uniform float _BlurAmount2;
uniform float FlareIntensity2;
uniform float Ylevel;
uniform int ScreenSizeX;
uniform int ScreenSizeY;
out vec4 fragColor;

void main()
{
    // The image is as large as the output: its texel under the pixel, fetched without filtering, which the
    // software renderer does much faster.
    vec3 color = texelFetch(gm_Source, ivec2(uv * gm_SourceSize.xy), 0).rgb;

    // The screen size arrives with the flare layers; before a host has made them there is nothing to add.
    bool layers = ScreenSizeX > 0 && ScreenSizeY > 0;
    if (layers && FepthOfField != 0 && FlareIntensity > 0.0)
    {
        color += textureLod(_BlurTex, uv, 0.0).rgb;
    }
    if (layers && FlareIntensity2 > 0.0)
    {
        // Layer 2: the soft glow where it was made, and a ghost of it mirrored through the image centre
        // (scaled by _BlurAmount2, weighted by FlareOffsetCount2 of 100), shown where the pixel's ray one
        // unit in front of the camera is above the world height Ylevel.
        vec3 glow = textureLod(_BlurTex2, uv, 0.0).rgb;
        vec3 ghost = textureLod(_BlurTex2, 0.5 - (uv - 0.5) * _BlurAmount2, 0.0).rgb * clamp(float(FlareOffsetCount2) / 100.0, 0.0, 1.0);
        float height = ahead.w != 0.0 ? ahead.y / ahead.w : ahead.y;
        color += (glow + ghost) * FlareIntensity2 * smoothstep(Ylevel - 0.25, Ylevel + 0.25, height);
    }

    color = tone * color + toneOffset;
    // The vignette darkens towards the corners of the screen's shape: by VignetteIntensity at a corner.
    color *= clamp(1.0 - VignetteIntensity * dot(fromCentre, fromCentre), 0.0, 1.0);
    fragColor = vec4(clamp(color, 0.0, 1.0), 1.0);
}
@pass points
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
uniform vec4 gm_SourceSize;
uniform float QualityFlares;
uniform float BlurRange;
out vec4 fragColor;

// Each output texel covers a block of QualityFlares × QualityFlares source texels. Up to 8 × 8 bilinear taps,
// each at the centre of 2 × 2 texels, find the block's brightest part; it passes when its brightest channel
// reaches BlurRange. The taps go row by row in one loop rather than a loop per row, which the software
// renderer runs faster; the taps and their order are the same.
void main()
{
    float q = max(floor(QualityFlares), 1.0);
    int taps = int(clamp(floor(q * 0.5), 1.0, 8.0));
    vec2 block = q * gm_SourceSize.zw;
    vec2 corner = uv - 0.5 * block;
    vec3 brightest = vec3(0.0);
    float peak = 0.0;
    int i = 0;
    int j = 0;
    for (int k = 0; k < taps * taps; k++)
    {
        vec3 c = texture(gm_Source, corner + (vec2(i, j) + 0.5) / float(taps) * block).rgb;
        float m = max(c.r, max(c.g, c.b));
        if (m > peak)
        {
            peak = m;
            brightest = c;
        }
        i++;
        if (i == taps)
        {
            i = 0;
            j++;
        }
    }
    fragColor = vec4(brightest * smoothstep(BlurRange - 0.05, BlurRange, peak), 1.0);
}
