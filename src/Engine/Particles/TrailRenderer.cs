using System.Numerics;
using Gildmere.Engine.Core;
using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Particles;

/// <summary>
/// A ribbon behind a moving object: the world positions its object passed in the last <see cref="Time"/> seconds,
/// oldest first, the newest following the object. Width and colour go from their start values at the object to
/// their end values at the tail; the width is then multiplied by <see cref="WidthMultiplier"/>.
/// </summary>
public sealed class TrailRenderer : Component
{
    [NotCopied]
    private ParticleSimulation? _registry;

    private float _time = 5;
    private float _minVertexDistance = 0.1f;

    [NotCopied]
    private TrailPoint[] _points = [];

    [NotCopied]
    private int _start;

    [NotCopied]
    private int _count;

    /// <summary>Seconds a point stays on the trail, above 0.</summary>
    public float Time
    {
        get => _time;
        set => _time = ValueChecks.Positive(value, "A trail's time");
    }

    /// <summary>Width at the object, in world units.</summary>
    public float StartWidth { get; set; } = 1;

    /// <summary>Width at the tail, in world units.</summary>
    public float EndWidth { get; set; } = 1;

    /// <summary>Scales the whole trail's width.</summary>
    public float WidthMultiplier { get; set; } = 1;

    public Vector4 StartColor { get; set; } = Vector4.One;

    public Vector4 EndColor { get; set; } = Vector4.One;

    /// <summary>How far the object moves before the trail keeps another point; in between, the newest point follows it.</summary>
    public float MinVertexDistance
    {
        get => _minVertexDistance;
        set => _minVertexDistance = ValueChecks.NotNegative(value, "A trail's point distance");
    }

    /// <summary>Adds points while the object moves; off, the trail only fades.</summary>
    public bool Emitting { get; set; } = true;

    public ParticleBlending Blending { get; set; } = ParticleBlending.Alpha;

    /// <summary>The trail's points, oldest first, read-only; valid until the next simulation step.</summary>
    public ReadOnlySpan<TrailPoint> Points => _points.AsSpan(_start, _count);

    /// <summary>The width of the trail at a point of age <paramref name="age"/>, multiplier included.</summary>
    public float WidthAt(float age) => (StartWidth + (EndWidth - StartWidth) * Math.Clamp(age / _time, 0, 1)) * WidthMultiplier;

    public Vector4 ColorAt(float age) => Vector4.Lerp(StartColor, EndColor, Math.Clamp(age / _time, 0, 1));

    /// <summary>Removes every point: the trail starts again where the object is.</summary>
    public void Clear()
    {
        _start = 0;
        _count = 0;
    }

    protected internal override void OnEnable()
    {
        _registry = ParticleSimulation.Current;
        _registry.Add(this);
    }

    protected internal override void OnDisable() => _registry?.Remove(this);

    internal void Simulate(float step)
    {
        var end = _start + _count;
        for (var i = _start; i < end; i++)
        {
            _points[i] = _points[i] with { Age = _points[i].Age + step };
        }
        while (_count > 0 && _points[_start].Age >= _time)
        {
            _start++;
            _count--;
        }
        if (!Emitting)
        {
            return;
        }
        var here = Transform.Position;
        if (_count < 2)
        {
            // A new trail starts with a fixed point and a newest point, both where the object is.
            if (_count == 0)
            {
                Append(here);
            }
            Append(here);
            return;
        }
        // The newest point follows the object; once it is far enough from the one before, it stays where it was
        // and a new newest point follows.
        var head = _start + _count - 1;
        if (Vector3.Distance(_points[head - 1].Position, _points[head].Position) >= _minVertexDistance)
        {
            Append(here);
        }
        else
        {
            _points[head] = new TrailPoint(here, 0);
        }
    }

    private void Append(Vector3 position)
    {
        if (_start + _count == _points.Length)
        {
            // Move down when at least half is free, else grow: either way no copy on most frames.
            if (_start <= _points.Length / 2)
            {
                Array.Resize(ref _points, Math.Max(16, _points.Length * 2));
            }
            Array.Copy(_points, _start, _points, 0, _count);
            _start = 0;
        }
        _points[_start + _count] = new TrailPoint(position, 0);
        _count++;
    }
}
