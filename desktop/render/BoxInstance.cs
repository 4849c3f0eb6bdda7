using Microsoft.Xna.Framework;

namespace Zorvanta.Desktop.Render;

/// <summary>One box to draw: the unit cube (-0.5..0.5 on each axis) placed by <paramref name="World"/>.</summary>
/// <param name="World">Scale, rotation and position of the unit cube.</param>
/// <param name="Color">Diffuse colour; alpha is ignored, boxes are opaque.</param>
public readonly record struct BoxInstance(Matrix World, Color Color);
