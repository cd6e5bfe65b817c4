/*
 * Normalizes the direction at construction so that GetPoint can step along it by true distance.
 */
using System.Numerics;

namespace Engine;

/// <summary>A half-line: an origin and a unit direction.</summary>
public struct Ray
{
    /// <summary>
    /// Assigning direction directly skips the constructor's normalizing, so keep it unit length.
    /// </summary>
    public Vector3 origin, direction;

    public Ray(Vector3 origin, Vector3 direction) { this.origin = origin; this.direction = MathX.Normalized(direction); }

    public readonly Vector3 GetPoint(float distance) => origin + direction * distance;
    public override readonly string ToString() => $"Ray({origin} -> {direction})";
}
