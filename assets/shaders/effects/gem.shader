// A cut gem, ray traced inside its convex body. The view ray enters through the drawn facet (refracted by
// _RefractiveIndex), then meets the facet planes of the plane table _ShapeTex from inside: where it may leave,
// part of it leaves (by lighttransmission and Fresnel) with the colour of the environment cube map _Environment
// in its new direction; the rest, and all of it where it is totally reflected, bounces on, up to _MaxReflection
// times. The body colour _Color deepens with the path travelled (ColorByDepth); ColorIntensity scales the light
// that comes out of the body. The viewer is taken from the view matrix, so a mirror's reflected view works too.
//
// Plane table: texel i (column i mod _SizeX, row i div _SizeX) holds one facet plane of the mesh around its centre:
// rgb = (normal + 1) / 2, a = the plane's distance from the centre over _Scale. MatrixWorldToObject takes world
// positions into that centred space.
@shader Gem
@tag RenderType Gem
@pass
@state cull=back ztest=lequal zwrite=on
@vertex
layout(location = 0) in vec3 gm_Position;
layout(location = 1) in vec3 gm_Normal;
uniform mat4 gm_ObjectToWorld;
uniform mat4 gm_ViewProjection;
uniform mat4 gm_WorldToCamera;
uniform mat4 MatrixWorldToObject;
out vec3 origin;
out vec3 view;
out vec3 facetNormal;

void main()
{
    vec4 world = gm_ObjectToWorld * vec4(gm_Position, 1.0);
    // The view matrix's rotation part is orthogonal (a mirror's view adds a reflection), so its inverse is its transpose.
    vec3 eye = -(transpose(mat3(gm_WorldToCamera)) * gm_WorldToCamera[3].xyz);
    origin = (MatrixWorldToObject * world).xyz;
    view = mat3(MatrixWorldToObject) * (world.xyz - eye);
    facetNormal = gm_Normal;
    gl_Position = gm_ViewProjection * world;
}
@fragment
in vec3 origin;
in vec3 view;
in vec3 facetNormal;
uniform mat4 gm_ObjectToWorld;
uniform sampler2D _ShapeTex;
uniform int _SizeX;
uniform float _Scale;
uniform int _PlaneCount;
uniform int _MaxReflection;
uniform float _RefractiveIndex;
uniform vec4 _Color;
uniform float ColorIntensity;
uniform float ColorByDepth;
uniform float lighttransmission;
uniform samplerCube _Environment;
out vec4 fragColor;

const int MaxBounces = 16;

vec3 environment(vec3 objectDirection)
{
    return texture(_Environment, mat3(gm_ObjectToWorld) * objectDirection).rgb;
}

float fresnel(float cosine, float f0)
{
    float c = 1.0 - clamp(cosine, 0.0, 1.0);
    float c2 = c * c;
    return f0 + (1.0 - f0) * c2 * c2 * c;
}

// Distance along dir to the plane the ray leaves the body through; its outward normal in exitNormal.
// Without a plane ahead (no table) the ray is taken to leave where it stands, straight on.
float leave(vec3 from, vec3 dir, out vec3 exitNormal)
{
    float nearest = 1e30;
    exitNormal = dir;
    int width = max(_SizeX, 1);
    for (int i = 0; i < _PlaneCount; i++)
    {
        vec4 packed = texelFetch(_ShapeTex, ivec2(i % width, i / width), 0);
        vec3 n = packed.rgb * 2.0 - 1.0;
        float facing = dot(n, dir);
        if (facing > 1e-6)
        {
            float t = (packed.a * _Scale * length(n) - dot(n, from)) / facing;
            if (t < nearest)
            {
                nearest = t;
                exitNormal = n;
            }
        }
    }
    exitNormal = normalize(exitNormal);
    return nearest < 1e30 ? max(nearest, 0.0) : 0.0;
}

void main()
{
    float eta = _RefractiveIndex;
    float f0 = (eta - 1.0) / (eta + 1.0);
    f0 *= f0;
    vec3 dir = normalize(view);
    vec3 n = normalize(facetNormal);

    float entry = fresnel(-dot(dir, n), f0);
    vec3 colour = environment(reflect(dir, n)) * entry;

    vec3 ray = refract(dir, n, 1.0 / eta);
    if (dot(ray, ray) == 0.0)
    {
        ray = reflect(dir, n);
    }
    vec3 at = origin;
    vec3 throughput = vec3(1.0 - entry) * ColorIntensity;
    vec3 body = max(_Color.rgb, vec3(1e-4));
    float unit = max(_Scale, 1e-6);
    float travelled = 0.0;
    vec3 inner = vec3(0.0);
    for (int bounce = 0; bounce < MaxBounces; bounce++)
    {
        vec3 exitNormal;
        float t = leave(at, ray, exitNormal);
        at += ray * t;
        travelled += t;
        vec3 tint = pow(body, vec3(1.0 + ColorByDepth * travelled / unit));
        vec3 outside = refract(ray, -exitNormal, eta);
        bool last = bounce >= _MaxReflection;
        if (dot(outside, outside) > 0.0)
        {
            float leaving = (1.0 - fresnel(dot(outside, exitNormal), f0)) * lighttransmission;
            if (last)
            {
                leaving = 1.0;
            }
            inner += throughput * tint * leaving * environment(outside);
            throughput *= max(1.0 - leaving, 0.0);
        }
        else if (last)
        {
            inner += throughput * tint * environment(ray);
        }
        if (last)
        {
            break;
        }
        ray = reflect(ray, exitNormal);
    }
    fragColor = vec4(colour + inner, 1.0);
}
