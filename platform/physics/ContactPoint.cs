using System.Numerics;

namespace Zorvanta.Platform.Physics;

public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);
