using System.Numerics;
using Engine.Assets;
using Engine.Objects;
using Engine.Rendering;

namespace Game.Content;

/// <summary>
/// Puts the generated vehicle models (assets/models, written by tools/ModelGen) on the code-built trucks and
/// trailers: one object per model part under the given parent, its level of detail listed in the vehicle's
/// <see cref="LodGroup"/>. The customized channels take the template's own materials, so the paint still reaches
/// every level; the others share one material per channel across vehicles. A model that is missing or unreadable
/// gives null (logged once by <see cref="ModelLibrary"/>) and the caller builds its plain shape instead.
/// </summary>
public static class VehicleModels
{
    public const string TruckFolder = "models/trucks";
    public const string TrailerFolder = "models/trailers";
    public const string PartFolder = "models/parts";

    /// <summary>Smallest screen height (fraction of the view) of each level of a vehicle, finest first.</summary>
    public static readonly IReadOnlyList<float> LevelScreenHeights = [0.3f, 0.08f, 0f];

    private static readonly Dictionary<(string channel, Color colour), Material> shared = [];

    /// <summary>The vehicle's level-of-detail group, made with the vehicle's levels on first use.</summary>
    public static LodGroup Lod(GameObject root, float size)
    {
        var group = root.GetComponent<LodGroup>() ?? root.AddComponent<LodGroup>();
        if (group.Levels.Count == 0)
            foreach (float h in LevelScreenHeights) group.Levels.Add(new LodLevel(h));
        group.Size = MathF.Max(group.Size, size);
        return group;
    }

    /// <summary>
    /// Places a model's parts under <paramref name="parent"/> at a position and scale, and returns the model, or
    /// null when it cannot be had. <paramref name="material"/> gives the template material of a customized channel
    /// (null for a shared one); <paramref name="names"/> renames a channel's finest part (the names other parts of
    /// the game look up).
    /// </summary>
    public static ModelAsset? Place(GameObject parent, string path, Vector3 position, Vector3 scale, LodGroup lod,
        Func<string, Material?>? material = null, IReadOnlyDictionary<string, string>? names = null, Quaternion? rotation = null)
    {
        if (ModelLibrary.Get(path) is not { } model) return null;
        for (int l = 0; l < model.Levels.Count; l++)
        {
            foreach (var part in model.Levels[l].Parts)
            {
                string name = names?.GetValueOrDefault(part.Name) ?? part.Name;
                var go = new GameObject(l == 0 ? name : $"{name}-lod{l}");
                go.Transform.SetParent(parent.Transform, false);
                go.Transform.LocalPosition = position;
                go.Transform.LocalScale = scale;
                if (rotation is { } turn) go.Transform.LocalRotation = turn;
                var renderer = go.AddComponent<MeshRenderer>();
                renderer.Mesh = part.Mesh;
                renderer.Material = material?.Invoke(part.Name) ?? Shared(part.Name, part.Color);
                // A model with fewer levels than the group shows its coarsest on the group's coarser levels too.
                for (int g = l; g < lod.Levels.Count; g++)
                {
                    if (g > l && l < model.Levels.Count - 1) break;
                    lod.Levels[g].Renderers.Add(renderer);
                }
            }
        }
        return model;
    }

    /// <summary>Places a model stretched along z between two depths of the parent (its "front" and "rear" points mark its own length).</summary>
    public static ModelAsset? PlaceBetween(GameObject parent, string path, float frontZ, float rearZ, Vector3 at, LodGroup lod, Func<string, Material?>? material = null)
    {
        if (ModelLibrary.Get(path) is not { } model) return null;
        var front = model.Point("front", Vector3.Zero);
        var rear = model.Point("rear", -Vector3.UnitZ);
        float own = front.Z - rear.Z;
        float scale = own > 1e-3f ? (frontZ - rearZ) / own : 1f;
        return Place(parent, path, new Vector3(at.X, at.Y, frontZ - front.Z * scale), new Vector3(1f, 1f, scale), lod, material);
    }

    /// <summary>
    /// Shows the renderers below a part placed on a vehicle already showing a level only where they stand in that
    /// level, as the group's own switch would have (a group shows a level once, not again for later parts).
    /// </summary>
    public static void MatchShownLevel(LodGroup lod, GameObject placed)
    {
        if (lod.CurrentLevel < 0 || lod.CurrentLevel >= lod.Levels.Count) return;
        var shown = lod.Levels[lod.CurrentLevel].Renderers;
        foreach (var renderer in placed.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) renderer.Enabled = shown.Contains(renderer);
    }

    /// <summary>Forgets the shared materials (tests start from a fresh run's).</summary>
    internal static void ResetForTests() => shared.Clear();

    /// <summary>The one material of a name and colour that every vehicle drawing it shares.</summary>
    public static Material Shared(string channel, Color colour)
    {
        if (!shared.TryGetValue((channel, colour), out var m)) shared[(channel, colour)] = m = new Material($"Vehicle {channel}", colour);
        return m;
    }
}
