using System.Numerics;

namespace Zorvanta.Platform.Physics;

/// <summary>
/// One point of a solid contact. <see cref="Normal"/> points away from the other collider, the way
/// the contact pushes the receiving object; <see cref="Separation"/> is negative while the two overlap.
/// </summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);
