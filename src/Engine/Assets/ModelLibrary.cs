using System.Collections.Concurrent;
using Engine.App;
using Engine.Logging;

namespace Engine.Assets;

/// <summary>
/// The models of the assets folder, each read once and shared (meshes never change). A file that is missing or
/// cannot be read is logged once with the reason and gives null, so the caller builds its stand-in shape.
/// </summary>
public static class ModelLibrary
{
    private static readonly ConcurrentDictionary<string, ModelAsset?> loaded = new();

    /// <summary>The model at a path under the assets folder, or null after a logged warning.</summary>
    public static ModelAsset? Get(string relativePath) =>
        loaded.GetOrAdd(Path.GetFullPath(Path.Combine(Application.AssetsPath, relativePath)), LoadOrWarn);

    /// <summary>Forgets every model read, so the next request reads its file again.</summary>
    public static void Clear() => loaded.Clear();

    private static ModelAsset? LoadOrWarn(string path)
    {
        if (!File.Exists(path))
        {
            Debug.LogWarning($"[Models] {path} is missing; a plain shape stands in for it");
            return null;
        }
        try
        {
            return GltfModelLoader.Load(path);
        }
        catch (ModelLoadException e)
        {
            Debug.LogWarning($"[Models] {e.Message}; a plain shape stands in for it");
            return null;
        }
    }
}
