using System.Numerics;

namespace Gildmere.Engine.Physics;

/// <summary>
/// One point of a contact, on the other collider's surface; the normal points out of the other collider, towards
/// the one the contact is reported to. The separation is negative while the two overlap.
/// </summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);
