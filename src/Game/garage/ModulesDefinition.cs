using Engine.Assets;

namespace Game.Garage;

/// <summary>
/// Every customization module id of the game, in one list that ships with every build: a module's place in the
/// list is its one-byte index on the wire, so the list only ever grows at its end.
/// </summary>
public sealed class ModulesDefinition : DataAsset
{
    /// <summary>The list's asset under the assets folder.</summary>
    public const string ResourceName = "catalogues/ModulesDefinition";

    public List<ModuleDefinition> modules = new();

    /// <summary>The shared list, or null (logged by the loader) when the assets lack it.</summary>
    public static ModulesDefinition? Load() => Resources.Load<ModulesDefinition>(ResourceName);

    /// <summary>The first definition with that id, or null.</summary>
    public ModuleDefinition? Find(string moduleId) => modules.Find(m => m.moduleId == moduleId);
}
