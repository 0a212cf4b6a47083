using Engine.Assets;

namespace Game.Garage;

/// <summary>
/// One customization module id of the game. Every module on a vehicle refers to one; the record keeps the
/// module's values under <see cref="moduleId"/>, and the network form carries <see cref="moduleIndex"/> instead.
/// </summary>
public sealed class ModuleDefinition : DataAsset
{
    public string moduleId = "";

    /// <summary>Given at run time from the place in <see cref="ModulesDefinition.modules"/>.</summary>
    public int moduleIndex;

    /// <summary>The name the workshop shows.</summary>
    public string moduleName = "";
}
