using System.Numerics;
using Engine.Objects;

namespace Engine.Rendering;

/// <summary>
/// A mesh that morphs between blend shapes: each shape moves every vertex of <see cref="SharedMesh"/> by its own
/// offset, in full at weight 100, and the weights add. The morphed mesh is drawn by the <see cref="MeshRenderer"/> on
/// the same object (added when missing). Weights are kept to steps of 1/<see cref="WeightSteps"/> of the full
/// shape, and each morphed mesh is kept for the next time its weights come back, so a lever swinging to and fro
/// makes a bounded set of meshes for the window to upload.
/// </summary>
public sealed class SkinnedMeshRenderer : Component
{
    /// <summary>Steps a shape's weight is kept to between 0 and 100.</summary>
    public const int WeightSteps = 20;

    private readonly List<Vector3[]> shapes = new();
    private readonly List<float> weights = new();
    private readonly Dictionary<string, Mesh> morphed = new(StringComparer.Ordinal);
    private Mesh? sharedMesh;
    private MeshRenderer? output;

    /// <summary>The mesh at all weights 0.</summary>
    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set
        {
            sharedMesh = value;
            shapes.Clear();
            weights.Clear();
            morphed.Clear();
            Refresh();
        }
    }

    public int BlendShapeCount => shapes.Count;

    /// <summary>The renderer that draws the morphed mesh.</summary>
    public MeshRenderer Output => output ??= GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();

    /// <summary>Adds a shape: one offset per vertex of <see cref="SharedMesh"/>; returns its index.</summary>
    public int AddBlendShape(Vector3[] offsets)
    {
        if (sharedMesh is null) throw new InvalidOperationException("a blend shape needs the shared mesh first");
        if (offsets.Length != sharedMesh.Vertices.Length) throw new ArgumentException("one offset per vertex", nameof(offsets));
        shapes.Add(offsets);
        weights.Add(0f);
        return shapes.Count - 1;
    }

    /// <summary>A shape's weight, 0..100 as last set.</summary>
    public float GetBlendShapeWeight(int index) => (uint)index < (uint)weights.Count ? weights[index] : 0f;

    /// <summary>Sets a shape's weight, 0..100 (values outside are brought into it); an index without a shape is ignored.</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        if ((uint)index >= (uint)weights.Count || !float.IsFinite(weight)) return;
        weight = Math.Clamp(weight, 0f, 100f);
        if (weights[index] == weight) return;
        weights[index] = weight;
        Refresh();
    }

    private void Refresh()
    {
        if (sharedMesh is null) return;
        Span<int> steps = stackalloc int[Math.Max(1, weights.Count)];
        bool any = false;
        for (int i = 0; i < weights.Count; i++)
        {
            steps[i] = (int)MathF.Round(weights[i] / 100f * WeightSteps);
            any |= steps[i] != 0;
        }
        if (!any)
        {
            Output.Mesh = sharedMesh;
            return;
        }
        string key = string.Join(',', steps[..weights.Count].ToArray());
        if (!morphed.TryGetValue(key, out var mesh))
        {
            var vertices = (Vector3[])sharedMesh.Vertices.Clone();
            for (int s = 0; s < shapes.Count; s++)
            {
                if (steps[s] == 0) continue;
                float k = steps[s] / (float)WeightSteps;
                var offsets = shapes[s];
                for (int v = 0; v < vertices.Length; v++) vertices[v] += offsets[v] * k;
            }
            mesh = new Mesh($"{sharedMesh.Name} ({key})", vertices, sharedMesh.Normals, sharedMesh.Triangles, sharedMesh.Colors);
            morphed[key] = mesh;
        }
        Output.Mesh = mesh;
    }
}
