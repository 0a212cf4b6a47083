using System.Numerics;
using Engine.Objects;
using Game.Garage;
using Game.Oficina;

namespace Game.Tests.Garage.Workshop;

/// <summary>A workshop visit over hand-made modules, for the overview's own tests.</summary>
internal sealed class FakeVisit : OficinaInstanceBase
{
    public readonly Dictionary<string, ModuleBase> modules = new(StringComparer.Ordinal);

    public override IReadOnlyDictionary<string, ModuleBase> GetCurrentModules() => modules;

    public static FakeVisit Create() => new GameObject("FakeVisit").AddComponent<FakeVisit>();

    /// <summary>Adds a module of kind <typeparamref name="T"/> under id <paramref name="id"/> at a world point.</summary>
    public T Add<T>(string id, Vector3 at = default) where T : ModuleBase, new()
    {
        var go = new GameObject(id);
        go.Transform.Position = at;
        var module = go.AddComponent<T>();
        module.moduleDefinition = new ModuleDefinition { moduleId = id };
        modules[id] = module;
        return module;
    }
}

/// <summary>A module that can be told to stop offering itself.</summary>
internal sealed class HidingModule : ModuleBase
{
    public bool offered = true;

    public override bool CanShowSelector() => offered;
}
