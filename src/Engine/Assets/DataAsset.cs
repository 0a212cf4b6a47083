using Engine.Objects;

namespace Engine.Assets;

/// <summary>Base of designer data records (catalogues, tables) loaded from the assets folder or made in code.</summary>
public abstract class DataAsset : EngineObject
{
    public static T CreateInstance<T>() where T : DataAsset, new() => new();
}
