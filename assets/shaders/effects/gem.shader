// A cut gem, ray traced inside its convex body. The view ray enters through the drawn facet (refracted by
// _RefractiveIndex), then meets the facet planes of the plane table _ShapeTex from inside: where it may leave,
// part of it leaves (by lighttransmission and Fresnel) with the colour of the environment cube map _Environment
// in its new direction; the rest, and all of it where it is totally reflected, bounces on, up to _MaxReflection
// times (15 at the most); at the last exit all that is left leaves. The body colour _Color deepens with the path
// travelled (ColorByDepth); ColorIntensity scales the light that comes out of the body. The viewer is taken from
// the view matrix, so a mirror's reflected view works too.
// Seen in a mirror (a view matrix that turns space inside out), the light is traced at the facets' corners and
// blended across each facet: the mirror's image keeps the facets' own colours at a small part of the cost.
//
// Plane table: texel i (column i mod _SizeX, row i div _SizeX) holds one facet plane of the mesh around its centre:
// rgb = (normal + 1) / 2, a = the plane's distance from the centre over _Scale. MatrixWorldToObject takes world
// positions into that centred space.
@shader Gem
@tag RenderType Gem
@common
uniform mat4 gm_ObjectToWorld;
uniform mat4 gm_WorldToCamera;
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

// The facet planes, read once per pixel: unit normal and distance from the centre.
const int HeldPlanes = 64;
vec4 planes[HeldPlanes];
int held;

void readPlanes()
{
    held = min(_PlaneCount, HeldPlanes);
    int width = max(_SizeX, 1);
    for (int i = 0; i < held; i++)
    {
        vec4 texel = texelFetch(_ShapeTex, ivec2(i % width, i / width), 0);
        vec3 n = normalize(texel.rgb * 2.0 - 1.0);
        planes[i] = vec4(n, texel.a * _Scale);
    }
}

// Distance along dir to the plane the ray leaves the body through; its outward normal in exitNormal.
// Without a plane ahead (no table) the ray is taken to leave where it stands, straight on.
float leave(vec3 from, vec3 dir, out vec3 exitNormal)
{
    // The nearest exit is the largest facing / (distance - n·from), kept as a fraction to spare a division per plane.
    float bestNumerator = 1.0;
    float bestFacing = 0.0;
    int best = -1;
    for (int i = 0; i < held; i++)
    {
        vec4 plane = planes[i];
        float facing = dot(plane.xyz, dir);
        float numerator = plane.w - dot(plane.xyz, from);
        if (facing > 1e-6 && numerator * bestFacing < bestNumerator * facing)
        {
            bestNumerator = numerator;
            bestFacing = facing;
            best = i;
        }
    }
    int width = max(_SizeX, 1);
    for (int i = held; i < _PlaneCount; i++)
    {
        vec4 texel = texelFetch(_ShapeTex, ivec2(i % width, i / width), 0);
        vec3 n = normalize(texel.rgb * 2.0 - 1.0);
        float facing = dot(n, dir);
        float numerator = texel.a * _Scale - dot(n, from);
        if (facing > 1e-6 && numerator * bestFacing < bestNumerator * facing)
        {
            bestNumerator = numerator;
            bestFacing = facing;
            best = 1000;
            exitNormal = n;
        }
    }
    if (best < 0)
    {
        exitNormal = dir;
        return 0.0;
    }
    if (best < HeldPlanes)
    {
        exitNormal = planes[best].xyz;
    }
    return max(bestNumerator / bestFacing, 0.0);
}

// The light that comes to the viewer from the gem's surface at `from` (centred space), seen along `view`, where
// the facet's normal is `normal`.
vec3 trace(vec3 from, vec3 view, vec3 normal)
{
    float eta = _RefractiveIndex;
    float f0 = (eta - 1.0) / (eta + 1.0);
    f0 *= f0;
    // With several exits to find, the planes are worth reading once; for a single exit they are read as it goes.
    held = 0;
    if (_MaxReflection > 0)
    {
        readPlanes();
    }
    vec3 dir = normalize(view);
    vec3 n = normalize(normal);

    float entry = fresnel(-dot(dir, n), f0);
    vec3 colour = environment(reflect(dir, n)) * entry;

    vec3 ray = refract(dir, n, 1.0 / eta);
    if (dot(ray, ray) == 0.0)
    {
        ray = reflect(dir, n);
    }
    vec3 at = from;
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
    return colour + inner;
}
@pass
@state cull=back ztest=lequal zwrite=on
@vertex
layout(location = 0) in vec3 gm_Position;
layout(location = 1) in vec3 gm_Normal;
uniform mat4 gm_ViewProjection;
uniform mat4 MatrixWorldToObject;
out vec3 origin;
out vec3 view;
out vec3 facetNormal;
out vec3 cornerLight;
flat out int mirrored;

void main()
{
    vec4 world = gm_ObjectToWorld * vec4(gm_Position, 1.0);
    // The view matrix's rotation part is orthogonal (a mirror's view adds a reflection), so its inverse is its transpose.
    mat3 turn = mat3(gm_WorldToCamera);
    vec3 eye = -(transpose(turn) * gm_WorldToCamera[3].xyz);
    origin = (MatrixWorldToObject * world).xyz;
    view = mat3(MatrixWorldToObject) * (world.xyz - eye);
    facetNormal = gm_Normal;
    // Views turn the world's forward axis +Z into the camera's −Z (determinant −1); a mirror's turns it back.
    mirrored = determinant(turn) > 0.0 ? 1 : 0;
    cornerLight = mirrored == 1 ? trace(origin, view, facetNormal) : vec3(0.0);
    gl_Position = gm_ViewProjection * world;
}
@fragment
in vec3 origin;
in vec3 view;
in vec3 facetNormal;
in vec3 cornerLight;
flat in int mirrored;
out vec4 fragColor;

void main()
{
    fragColor = vec4(mirrored == 1 ? cornerLight : trace(origin, view, facetNormal), 1.0);
}
