using System.Numerics;
using Engine.Rendering;

namespace Engine.Assets;

/// <summary>
/// A model read from a file: its levels of detail (level 0 the finest), each a list of parts, one mesh per material
/// channel ("paint", "glass", "chassis"...), and the named points the file marks (empty nodes such as a camera
/// seat). Meshes and points are in the engine's space (left-handed, +z forward, y up).
/// </summary>
public sealed class ModelAsset
{
    public ModelAsset(string name, IReadOnlyList<ModelLevel> levels, IReadOnlyDictionary<string, Vector3> points)
    {
        if (levels.Count == 0) throw new ArgumentException("a model has at least one level", nameof(levels));
        Name = name;
        Levels = levels;
        Points = points;
    }

    public string Name { get; }

    /// <summary>The levels of detail, finest first.</summary>
    public IReadOnlyList<ModelLevel> Levels { get; }

    /// <summary>Named points of the model (nodes without a mesh), by node name.</summary>
    public IReadOnlyDictionary<string, Vector3> Points { get; }

    /// <summary>The box around the finest level.</summary>
    public Bounds Bounds => Levels[0].Bounds;

    /// <summary>The point of that name, or the fallback when the file marks none.</summary>
    public Vector3 Point(string name, Vector3 fallback) => Points.TryGetValue(name, out var p) ? p : fallback;
}

/// <summary>One level of detail of a model: its parts and their total triangle count.</summary>
public sealed class ModelLevel
{
    public ModelLevel(IReadOnlyList<ModelPart> parts)
    {
        Parts = parts;
        TriangleCount = parts.Sum(p => p.Mesh.TriangleCount);
    }

    public IReadOnlyList<ModelPart> Parts { get; }

    public int TriangleCount { get; }

    /// <summary>The box around every part; an empty level has an empty box at the origin.</summary>
    public Bounds Bounds
    {
        get
        {
            if (Parts.Count == 0) return new Bounds(Vector3.Zero, Vector3.Zero);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var part in Parts)
            {
                min = Vector3.Min(min, part.Mesh.Bounds.Min);
                max = Vector3.Max(max, part.Mesh.Bounds.Max);
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    /// <summary>The parts of one channel (a big channel may come split into several meshes).</summary>
    public IEnumerable<ModelPart> Channel(string name) => Parts.Where(p => p.Name == name);
}

/// <summary>One mesh of a model with the channel (material) name it belongs to and the file's base colour for it.</summary>
public sealed record ModelPart(string Name, Mesh Mesh, Color Color);
