using System.Globalization;
using System.Numerics;

namespace Engine.Physics;

/// <summary>Numbers and vectors in log lines, written the same way whatever the machine's culture.</summary>
internal static class VectorText
{
    public static string ToInvariant(this Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X:0.###}, {v.Y:0.###}, {v.Z:0.###})");

    public static string ToInvariant(this float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
