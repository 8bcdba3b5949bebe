using System.Numerics;
using Gildmere.Engine.Core;
using Gildmere.Engine.Scene;
using Gildmere.Engine.Services;

namespace Gildmere.Engine.Particles;

/// <summary>
/// Emits particles from its object's position into a cone around its forward axis: continuously at
/// <see cref="RatePerSecond"/> while it is playing and its emission is on, and on demand through <see cref="Emit"/>.
/// A particle lives <see cref="Lifetime"/> seconds whatever the system does meanwhile, short of its destruction.
/// The particles are plain values in one array that the system owns; <see cref="Particles"/> shows the live ones.
/// </summary>
public sealed class ParticleSystem : Component
{
    [NotCopied]
    private ParticleSimulation? _registry;

    private float _lifetime = 5;
    private float _rate = 10;
    private int _maxParticles = 1000;
    private float _coneAngle = 25;

    [NotCopied]
    private Particle[] _particles = [];

    [NotCopied]
    private int _count;

    [NotCopied]
    private bool _playing;

    [NotCopied]
    private bool _toldBeforeStart;

    [NotCopied]
    private float _owed;

    [NotCopied]
    private Random? _random;

    /// <summary>Start playing before the first frame of the system on an active object, unless told to play or stop by then.</summary>
    public bool PlayOnStart { get; set; } = true;

    /// <summary>Emission over time; off, a playing system emits only what <see cref="Emit"/> asks for.</summary>
    public bool EmissionEnabled { get; set; } = true;

    /// <summary>Particles per second while playing, at least 0.</summary>
    public float RatePerSecond
    {
        get => _rate;
        set => _rate = ValueChecks.NotNegative(value, "A particle system's rate");
    }

    /// <summary>Seconds each particle lives, above 0.</summary>
    public float Lifetime
    {
        get => _lifetime;
        set => _lifetime = ValueChecks.Positive(value, "A particle's lifetime");
    }

    /// <summary>Speed at emission, in units per second.</summary>
    public float StartSpeed { get; set; } = 5;

    public float StartSize { get; set; } = 1;

    public Vector4 StartColor { get; set; } = Vector4.One;

    /// <summary>Multiplies the start colour over each particle's life.</summary>
    public ColorRamp ColorOverLife { get; set; } = ColorRamp.Constant(Vector4.One);

    /// <summary>Multiplies the start size over each particle's life.</summary>
    public LifeRamp SizeOverLife { get; set; } = LifeRamp.Constant(1);

    /// <summary>Half-angle in degrees (0 to 180) of the cone around the forward axis that particles leave in.</summary>
    public float ConeAngle
    {
        get => _coneAngle;
        set => _coneAngle = value is >= 0 and <= 180
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A particle system's cone angle is 0 to 180 degrees.");
    }

    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.Local;

    public ParticleBlending Blending { get; set; } = ParticleBlending.Alpha;

    /// <summary>How many particles can live at once; emission beyond it is dropped.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _maxParticles = value;
            _count = Math.Min(_count, value);
        }
    }

    /// <summary>Playing: emission over time runs (when <see cref="EmissionEnabled"/>).</summary>
    public bool IsPlaying => _playing;

    public int ParticleCount => _count;

    /// <summary>The live particles, read-only; valid until the next simulation step or emission.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Maps particle positions to world space: the object's transform in local space, nothing in world space.</summary>
    public Matrix4x4 SimulationToWorld => SimulationSpace == SimulationSpace.Local ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;

    /// <summary>Starts emission over time, by default also of the systems beneath this object.</summary>
    public void Play(bool withChildren = true) => SetPlaying(true, withChildren);

    /// <summary>Stops emission over time, by default also of the systems beneath this object; emitted particles live on.</summary>
    public void Stop(bool withChildren = true) => SetPlaying(false, withChildren);

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        for (var i = 0; i < count; i++)
        {
            Spawn();
        }
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    // At the start, not at creation, so that settings made right after adding the component count; a Play or Stop
    // before then wins.
    protected internal override void OnStart()
    {
        if (PlayOnStart && !_toldBeforeStart)
        {
            _playing = true;
        }
    }

    protected internal override void OnEnable()
    {
        _registry = ParticleSimulation.Current;
        _registry.Add(this);
    }

    protected internal override void OnDisable() => _registry?.Remove(this);

    internal void Simulate(float step)
    {
        var colorRamp = ColorOverLife;
        var sizeRamp = SizeOverLife;
        for (var i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += step;
            if (p.Age >= p.Lifetime)
            {
                // The last one takes the dead one's place: order is not kept, and nothing moves but one value.
                p = _particles[--_count];
                continue;
            }
            p.Position += p.Velocity * step;
            var fraction = p.Age / p.Lifetime;
            p.Color = p.StartColor * colorRamp.At(fraction);
            p.Size = p.StartSize * sizeRamp.At(fraction);
            i++;
        }
        if (_playing && EmissionEnabled && _rate > 0)
        {
            _owed += _rate * step;
            while (_owed >= 1)
            {
                _owed -= 1;
                Spawn();
            }
        }
    }

    private void SetPlaying(bool playing, bool withChildren)
    {
        SetOwnPlaying(playing);
        if (!withChildren)
        {
            return;
        }
        foreach (var child in Transform.Children)
        {
            foreach (var system in child.SceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
            {
                system.SetOwnPlaying(playing);
            }
        }
    }

    private void SetOwnPlaying(bool playing)
    {
        _playing = playing;
        _toldBeforeStart = true;
        if (!playing)
        {
            _owed = 0;
        }
    }

    private void Spawn()
    {
        if (_count >= _maxParticles)
        {
            return;
        }
        if (_particles.Length < _maxParticles)
        {
            Array.Resize(ref _particles, _maxParticles);
        }
        var direction = ConeDirection(_random ??= new Random(Randomness.Range(1, int.MaxValue)));
        Vector3 position;
        if (SimulationSpace == SimulationSpace.World)
        {
            position = Transform.Position;
            direction = Vector3.Transform(direction, Transform.Rotation);
        }
        else
        {
            position = Vector3.Zero;
        }
        _particles[_count++] = new Particle
        {
            Position = position,
            Velocity = direction * StartSpeed,
            StartColor = StartColor,
            StartSize = StartSize,
            Color = StartColor * ColorOverLife.At(0),
            Size = StartSize * SizeOverLife.At(0),
            Lifetime = _lifetime,
        };
    }

    // Even over the cone's cap of the unit sphere, around +z.
    private Vector3 ConeDirection(Random random)
    {
        var cosLimit = MathF.Cos(_coneAngle * MathF.PI / 180f);
        var cos = 1 - (float)random.NextDouble() * (1 - cosLimit);
        var sin = MathF.Sqrt(MathF.Max(0, 1 - cos * cos));
        var turn = (float)random.NextDouble() * 2 * MathF.PI;
        return new Vector3(sin * MathF.Cos(turn), sin * MathF.Sin(turn), cos);
    }
}
