using System.Numerics;
using Gildmere.Engine.Rendering;
using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Particles;

/// <summary>
/// Draws the particle systems and trails into every camera's image after its mesh renderers: each particle a
/// square facing the camera (which the shader draws as a round spot), each trail a ribbon turned towards it, one
/// draw of the built-in "Particle" shader per system or trail with the pass of its kind and blending, on the
/// layers the camera shows. It only reads their arrays. The
/// geometry goes into meshes and arrays kept from frame to frame, which grow when a frame needs more, so steady
/// frames allocate nothing.
/// <para>Order: systems and trails back to front by their object's depth; the particles of an alpha-blended system
/// back to front too; an additive system's as they lie, since a sum does not depend on order.</para>
/// </summary>
internal sealed class ParticleDrawer : ISceneDrawer
{
    private static readonly Vector2[] QuadUv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];

    private readonly ParticleSimulation _simulation;
    private readonly RenderSystem _renderer;
    private readonly List<Mesh> _meshes = [];
    private Item[] _items = [];
    private Vector3[] _positions = [];
    private Vector2[] _uv = [];
    private ColorF[] _colors = [];
    private int[] _indices = [];
    private Vector3[] _centres = [];
    private Vector3[] _sides = [];
    private float[] _keys = [];
    private int[] _order = [];
    private Material? _material;
    private int _alphaPass;
    private int _additivePass;
    private int _trailAlphaPass;
    private int _trailAdditivePass;

    public ParticleDrawer(ParticleSimulation simulation, RenderSystem renderer)
    {
        _simulation = simulation;
        _renderer = renderer;
    }

    private readonly record struct Item(Component Source, float Depth);

    public void Draw(in SceneView view)
    {
        var count = Collect(view);
        try
        {
            for (var i = 0; i < count; i++)
            {
                if (_meshes.Count == i)
                {
                    _meshes.Add(new Mesh { Name = "Particles and trails" });
                }
                var mesh = _meshes[i];
                var material = Material();
                var (built, pass) = _items[i].Source switch
                {
                    ParticleSystem system => (BuildParticles(system, view, mesh), system.Blending == ParticleBlending.Additive ? _additivePass : _alphaPass),
                    TrailRenderer trail => (BuildTrail(trail, view, mesh), trail.Blending == ParticleBlending.Additive ? _trailAdditivePass : _trailAlphaPass),
                    _ => (false, 0),
                };
                if (built)
                {
                    _renderer.DrawWorldMesh(mesh, material, pass);
                }
            }
        }
        finally
        {
            Array.Clear(_items, 0, count);
        }
    }

    private Material Material()
    {
        if (_material == null)
        {
            var shader = Shader.Find("Particle");
            _alphaPass = shader.FindPass("Alpha");
            _additivePass = shader.FindPass("Additive");
            _trailAlphaPass = shader.FindPass("TrailAlpha");
            _trailAdditivePass = shader.FindPass("TrailAdditive");
            _material = new Material(shader);
        }
        return _material;
    }

    // What this camera shows, farthest first (insertion sort: stable, and no allocation).
    private int Collect(in SceneView view)
    {
        var count = 0;
        var systems = _simulation.Systems;
        for (var i = 0; i < systems.Count; i++)
        {
            if (systems[i].ParticleCount > 0 && Shows(view, systems[i]))
            {
                Add(ref count, new Item(systems[i], view.Depth(systems[i].Transform.Position)));
            }
        }
        var trails = _simulation.Trails;
        for (var i = 0; i < trails.Count; i++)
        {
            if (trails[i].Points.Length >= 2 && Shows(view, trails[i]))
            {
                Add(ref count, new Item(trails[i], view.Depth(trails[i].Transform.Position)));
            }
        }
        for (var i = 1; i < count; i++)
        {
            var item = _items[i];
            var j = i - 1;
            while (j >= 0 && _items[j].Depth < item.Depth)
            {
                _items[j + 1] = _items[j];
                j--;
            }
            _items[j + 1] = item;
        }
        return count;
    }

    private static bool Shows(in SceneView view, Component component) => (view.LayerMask & (1 << component.SceneObject.Layer)) != 0;

    private void Add(ref int count, Item item)
    {
        Grow(ref _items, count + 1);
        _items[count++] = item;
    }

    private bool BuildParticles(ParticleSystem system, in SceneView view, Mesh mesh)
    {
        var particles = system.Particles;
        var count = particles.Length;
        var toWorld = system.SimulationToWorld;
        var local = system.SimulationSpace == SimulationSpace.Local;
        // Local particles are in the object's units: their squares scale with it as their paths do.
        var scale = local ? LargestScale(toWorld) : 1;
        Grow(ref _centres, count);
        Grow(ref _keys, count);
        Grow(ref _order, count);
        for (var i = 0; i < count; i++)
        {
            _centres[i] = local ? Vector3.Transform(particles[i].Position, toWorld) : particles[i].Position;
            _order[i] = i;
        }
        if (system.Blending == ParticleBlending.Alpha)
        {
            for (var i = 0; i < count; i++)
            {
                _keys[i] = -view.Depth(_centres[i]);
            }
            _keys.AsSpan(0, count).Sort(_order.AsSpan(0, count));
        }
        GrowVertices(count * 4, count * 6);
        for (var k = 0; k < count; k++)
        {
            var index = _order[k];
            ref readonly var particle = ref particles[index];
            var centre = _centres[index];
            var half = particle.Size * scale * 0.5f;
            var right = view.Right * half;
            var up = view.Up * half;
            var color = ColorF.FromVector(particle.Color);
            var v = k * 4;
            _positions[v] = centre - right + up;
            _positions[v + 1] = centre + right + up;
            _positions[v + 2] = centre + right - up;
            _positions[v + 3] = centre - right - up;
            for (var c = 0; c < 4; c++)
            {
                _colors[v + c] = color;
                _uv[v + c] = QuadUv[c];
            }
            Quad(k * 6, v, v + 1, v + 2, v + 3);
        }
        Fill(mesh, count * 4, count * 6);
        return true;
    }

    // Each point gets two vertices, half the width to either side across the trail and the line of sight; a point
    // where that side is undefined (it lies on the line of sight, or the trail has not moved there) takes its
    // neighbour's. A trail that has not moved at all draws nothing.
    private bool BuildTrail(TrailRenderer trail, in SceneView view, Mesh mesh)
    {
        var points = trail.Points;
        var count = points.Length;
        Grow(ref _sides, count);
        var known = -1;
        for (var i = 0; i < count; i++)
        {
            var here = points[i].Position;
            var along = points[Math.Min(i + 1, count - 1)].Position - points[Math.Max(i - 1, 0)].Position;
            var side = Vector3.Cross(along, view.Position - here);
            if (side.LengthSquared() < 1e-12f)
            {
                side = Vector3.Cross(along, view.Forward);
            }
            var length = side.Length();
            _sides[i] = length > 1e-6f ? side / length : Vector3.Zero;
            if (length > 1e-6f && known < 0)
            {
                known = i;
            }
        }
        if (known < 0)
        {
            return false;
        }
        for (var i = known - 1; i >= 0; i--)
        {
            _sides[i] = _sides[i + 1];
        }
        for (var i = known + 1; i < count; i++)
        {
            if (_sides[i] == Vector3.Zero)
            {
                _sides[i] = _sides[i - 1];
            }
        }
        GrowVertices(count * 2, (count - 1) * 6);
        var time = trail.Time;
        for (var i = 0; i < count; i++)
        {
            var point = points[i];
            var offset = _sides[i] * (trail.WidthAt(point.Age) * 0.5f);
            var color = ColorF.FromVector(trail.ColorAt(point.Age));
            var v = i * 2;
            _positions[v] = point.Position + offset;
            _positions[v + 1] = point.Position - offset;
            _colors[v] = color;
            _colors[v + 1] = color;
            var u = Math.Clamp(point.Age / time, 0, 1);
            _uv[v] = new Vector2(u, 0);
            _uv[v + 1] = new Vector2(u, 1);
        }
        for (var i = 0; i < count - 1; i++)
        {
            var v = i * 2;
            Quad(i * 6, v, v + 1, v + 3, v + 2);
        }
        Fill(mesh, count * 2, (count - 1) * 6);
        return true;
    }

    // Two triangles from corners in order around the quad.
    private void Quad(int at, int a, int b, int c, int d)
    {
        _indices[at] = a;
        _indices[at + 1] = b;
        _indices[at + 2] = c;
        _indices[at + 3] = a;
        _indices[at + 4] = c;
        _indices[at + 5] = d;
    }

    private void GrowVertices(int vertices, int indices)
    {
        Grow(ref _positions, vertices);
        Grow(ref _uv, vertices);
        Grow(ref _colors, vertices);
        Grow(ref _indices, indices);
    }

    private void Fill(Mesh mesh, int vertices, int indices)
    {
        mesh.SetVertices(_positions.AsSpan(0, vertices), default, _uv.AsSpan(0, vertices), _colors.AsSpan(0, vertices));
        mesh.SetIndices(_indices.AsSpan(0, indices), MeshTopology.Triangles);
    }

    private static void Grow<T>(ref T[] array, int length)
    {
        if (array.Length < length)
        {
            Array.Resize(ref array, Math.Max(length, array.Length * 2));
        }
    }

    // Row-vector matrix: its first three rows are the object's axes, each as long as its scale.
    private static float LargestScale(Matrix4x4 m) => MathF.Max(
        new Vector3(m.M11, m.M12, m.M13).Length(),
        MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
}
