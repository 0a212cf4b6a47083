using Engine.Logging;
using Engine.Objects;

namespace Game.Garage;

/// <summary>
/// The table that maps module ids to the one-byte indexes of the network form, the same on every peer because it
/// is built from the one shared <see cref="ModulesDefinition"/>. Placed once among the persistent managers; the
/// first live table wins and a later copy stays inert. Without a list set it loads the shared one. Nothing can be packed or unpacked before it exists.
/// </summary>
public sealed class CustomizationSystem : Component
{
    /// <summary>Most modules a table may hold: indexes 0 to 254, since 255 travels for an id the table lacks.</summary>
    public const int MaxModules = 255;

    private static bool reportedMissing;

    public ModulesDefinition? modulesDefinition;

    public readonly Dictionary<string, int> moduleIdToIndex = new(StringComparer.Ordinal);
    public readonly Dictionary<int, string> moduleIndexToId = new();

    /// <summary>The live table, or null before one was created.</summary>
    public static CustomizationSystem? Instance { get; private set; }

    protected override void Awake()
    {
        if (Instance.IsAlive()) return;
        Instance = this;
        modulesDefinition ??= ModulesDefinition.Load();
        if (modulesDefinition is null) return;
        if (modulesDefinition.modules.Count > MaxModules)
        {
            Debug.LogError($"CustomizationSystem: a module table of {modulesDefinition.modules.Count} modules is refused: the wire's one-byte index holds {MaxModules} modules and keeps 255 for an id the table lacks");
            return;
        }
        for (int i = 0; i < modulesDefinition.modules.Count; i++)
        {
            var definition = modulesDefinition.modules[i];
            definition.moduleIndex = i;
            // A repeated id resolves to its later index; both indexes still name it.
            moduleIdToIndex[definition.moduleId] = i;
            moduleIndexToId[i] = definition.moduleId;
        }
    }

    /// <summary>The index of an id, or -1 when the table lacks it (or there is no table).</summary>
    public static int GetModuleIndex(string? moduleId)
    {
        if (Live() is not { } table || moduleId is null) return -1;
        return table.moduleIdToIndex.TryGetValue(moduleId, out int index) ? index : -1;
    }

    /// <summary>The id of an index, or null when the table lacks it (or there is no table).</summary>
    public static string? GetModuleId(int moduleIndex) =>
        Live() is { } table && table.moduleIndexToId.TryGetValue(moduleIndex, out var id) ? id : null;

    internal static void ResetForTests()
    {
        Instance = null;
        reportedMissing = false;
    }

    private static CustomizationSystem? Live()
    {
        if (Instance.IsAlive()) return Instance;
        if (!reportedMissing)
        {
            reportedMissing = true;
            Debug.LogError("CustomizationSystem: no module table exists; customization entries cannot be packed or unpacked");
        }
        return null;
    }
}
