using Engine.Assets;

namespace Game.Core;

/// <summary>
/// The list of shared data assets (catalogues and tables), loaded from the resource "Game Scriptables Objects".
/// Other code asks it for the first asset of a type. Each world loads its own list once (the resources keep it).
/// </summary>
public sealed class GameScriptablesObjects : DataAsset
{
    public const string ResourceName = "Game Scriptables Objects";

    public List<DataAsset> scriptableObjects = new();

    public static GameScriptablesObjects? Instance => Resources.Load<GameScriptablesObjects>(ResourceName);

    /// <summary>The first listed asset that is a <typeparamref name="T"/>, or null.</summary>
    public static T? GetScriptable<T>() where T : DataAsset => Instance?.Find<T>();

    public T? Find<T>() where T : DataAsset
    {
        foreach (var asset in scriptableObjects)
            if (asset is T typed) return typed;
        return null;
    }
}
