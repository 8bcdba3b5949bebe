using System.Numerics;

namespace Gildmere.Engine.Particles;

/// <summary>One point of a trail in world space, with the seconds since the trail's object passed it.</summary>
public readonly record struct TrailPoint(Vector3 Position, float Age);
