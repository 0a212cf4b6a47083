using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The order a frame's renderers are drawn in. Opaque ones come first, grouped by what their material uploads
/// (<see cref="MaterialKey"/>) so each group's uniforms go up once: the group with the nearest member first, and
/// front to back within a group, so near surfaces hide what lies behind them before it is shaded. See-through ones
/// (alpha below 1) follow, back to front, so each blends over what it covers. Reuses its buffers from frame to frame.
/// </summary>
public sealed class DrawOrder
{
    private readonly List<Entry> entries = new();
    private readonly Dictionary<MaterialKey, int> groupOf = new();
    private readonly List<float> groupNearest = new();

    /// <summary>What a material uploads to the shader: two draws with equal keys need nothing uploaded between them.</summary>
    public readonly record struct MaterialKey(Color Color, Color Emission, bool Unlit)
    {
        /// <summary>The image drawn over the colour, compared by identity.</summary>
        public Texture? Texture { get; init; }

        /// <summary>The reflected surroundings, compared by identity.</summary>
        public ReflectionProbe? Reflection { get; init; }

        public float Reflectivity { get; init; }
    }

    public static MaterialKey KeyOf(Material m) =>
        new(m.Color, m.EmittedLight, m.Unlit) { Texture = m.MainTexture, Reflection = m.ReflectionProbe, Reflectivity = m.Reflectivity };

    /// <summary>Drawn with blending, after the opaque ones: its colour is not wholly opaque.</summary>
    public static bool IsSeeThrough(Material m) => m.Color.A < 1f;

    /// <summary>How many renderers the last <see cref="Sort"/> ordered.</summary>
    public int Count => entries.Count;

    /// <summary>How many of them, from the first, are opaque.</summary>
    public int OpaqueCount { get; private set; }

    public MeshRenderer this[int index] => entries[index].Renderer;

    /// <summary>Orders <paramref name="renderers"/> as seen from <paramref name="eye"/>.</summary>
    public void Sort(IReadOnlyList<MeshRenderer> renderers, Vector3 eye)
    {
        Clear();
        foreach (var r in renderers)
        {
            float distance = r.Bounds.SqrDistance(eye);
            var material = r.Material;
            if (IsSeeThrough(material))
            {
                entries.Add(new Entry(r, -1, float.NegativeInfinity, -distance));
                continue;
            }
            var key = KeyOf(material);
            if (!groupOf.TryGetValue(key, out int group))
            {
                group = groupNearest.Count;
                groupOf.Add(key, group);
                groupNearest.Add(distance);
            }
            else if (distance < groupNearest[group]) groupNearest[group] = distance;
            entries.Add(new Entry(r, group, 0f, distance));
            OpaqueCount++;
        }
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].Group >= 0) entries[i] = entries[i] with { GroupDistance = groupNearest[entries[i].Group] };
        entries.Sort(static (a, b) =>
        {
            bool aClear = a.Group < 0, bClear = b.Group < 0;
            if (aClear != bClear) return aClear ? 1 : -1;
            int byGroup = a.GroupDistance.CompareTo(b.GroupDistance);
            if (byGroup != 0) return byGroup;
            if (a.Group != b.Group) return a.Group.CompareTo(b.Group);
            return a.Distance.CompareTo(b.Distance);
        });
    }

    /// <summary>Forgets the last order, so it keeps no renderer alive.</summary>
    public void Clear()
    {
        entries.Clear();
        groupOf.Clear();
        groupNearest.Clear();
        OpaqueCount = 0;
    }

    /// <summary>A renderer, its group (-1: see-through), the group's nearest distance and its own sort distance (squared; negated for see-through ones).</summary>
    private readonly record struct Entry(MeshRenderer Renderer, int Group, float GroupDistance, float Distance);
}
