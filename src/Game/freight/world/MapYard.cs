using System.Numerics;
using Engine.Maths;

namespace Game.Freight;

/// <summary>
/// A company's flat yard: a rectangle whose front edge is centred on its gate node, turned to the company's heading.
/// Yard coordinates: x to the right of the heading, z into the yard.
/// </summary>
public sealed class MapYard
{
    /// <summary>Half the width of the opening in the front wall, metres either side of the gate node.</summary>
    public const float GateHalfWidth = 8f;

    /// <summary>Length of a parking bay, dock end to open end, metres.</summary>
    public const float BayLength = 18f;

    public MapYard(MapCompanyData company, Vector3 gate)
    {
        Company = company;
        Origin = gate;
        Rotation = QuaternionEx.Euler(0f, company.heading, 0f);
    }

    public MapCompanyData Company { get; }

    /// <summary>The gate: the middle of the yard's front edge, at the yard's level.</summary>
    public Vector3 Origin { get; }

    public Quaternion Rotation { get; }
    public float Width => Company.width;
    public float Depth => Company.depth;
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 ToWorld(float x, float z, float y = 0f) => Origin + Right * x + Forward * z + Vector3.UnitY * y;

    /// <summary>A world point in yard coordinates on the ground plane: x to the right of the heading, y into the yard.</summary>
    public Vector2 ToYard(Vector3 world)
    {
        var d = new Vector3(world.X - Origin.X, 0f, world.Z - Origin.Z);
        return new Vector2(Vector3.Dot(d, Right), Vector3.Dot(d, Forward));
    }

    /// <summary>The world rotation of something facing <paramref name="localHeading"/> degrees in the yard.</summary>
    public Quaternion RotationFor(float localHeading) => QuaternionEx.Euler(0f, Company.heading + localHeading, 0f);

    /// <summary>Whether the ground-plane point lies on the yard, widened by <paramref name="margin"/> all round.</summary>
    public bool Contains(float x, float z, float margin = 0f)
    {
        var p = ToYard(new Vector3(x, 0f, z));
        return p.Y >= -margin && p.Y <= Depth + margin && MathF.Abs(p.X) <= Width / 2f + margin;
    }
}
