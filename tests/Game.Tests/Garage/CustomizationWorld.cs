using Engine.Logging;
using Engine.Objects;
using Game.Garage;

namespace Game.Tests.Garage;

/// <summary>A fresh test world with a module table of the given ids (the shared list when none are given) and a log capture.</summary>
internal sealed class CustomizationWorld : IDisposable
{
    public CustomizationWorld(params string[] moduleIds)
    {
        Game = new GameTestWorld();
        Log = new LogCapture();
        var system = new GameObject("CustomizationSystem");
        var definition = moduleIds.Length == 0 ? null : new ModulesDefinition();
        foreach (var id in moduleIds) definition!.modules.Add(new ModuleDefinition { moduleId = id });
        system.SetActive(false);
        system.AddComponent<CustomizationSystem>().modulesDefinition = definition;
        system.SetActive(true);
    }

    public GameTestWorld Game { get; }

    public LogCapture Log { get; }

    public void Dispose()
    {
        Log.Dispose();
        Game.Dispose();
    }
}
