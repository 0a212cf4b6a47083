using Engine.Logging;

namespace Kits.VehiclePhysics.Modules;

/// <summary>
/// The modules of one vehicle, in the order their wrappers sit on its object. Initialized with the vehicle, then
/// stepped after the vehicle's own parts.
/// </summary>
public sealed class ModuleManager
{
    private readonly List<VehicleModule> modules = new();
    private VehicleController? vehicle;

    public IReadOnlyList<VehicleModule> Modules => modules;

    /// <summary>The first module of type <typeparamref name="T"/>, or null.</summary>
    public T? GetModule<T>() where T : VehicleModule
    {
        foreach (var m in modules)
            if (m is T t) return t;
        return null;
    }

    public bool TryGetModule<T>(out T module) where T : VehicleModule
    {
        module = GetModule<T>()!;
        return module is not null;
    }

    /// <summary>Adds a module at run time; it is initialized at once when the vehicle already is.</summary>
    public void AddModule(VehicleModule module)
    {
        if (modules.Contains(module)) return;
        modules.Add(module);
        if (vehicle is not null && !module.IsInitialized) Initialize(module, vehicle);
    }

    internal void Initialize(VehicleController vehicle)
    {
        this.vehicle = vehicle;
        foreach (var wrapper in vehicle.GetComponents<ModuleWrapper>())
        {
            var module = wrapper.GetModule();
            if (!modules.Contains(module)) modules.Add(module);
        }
        foreach (var m in modules.ToArray())
            if (!m.IsInitialized) Initialize(m, vehicle);
    }

    internal void Update()
    {
        for (int i = 0; i < modules.Count; i++)
            if (modules[i].IsActive) Run(modules[i], static m => m.Update(), "Update");
    }

    internal void FixedUpdate()
    {
        for (int i = 0; i < modules.Count; i++)
            if (modules[i].IsActive) Run(modules[i], static m => m.FixedUpdate(), "FixedUpdate");
    }

    private static void Initialize(VehicleModule module, VehicleController vehicle) =>
        Run(module, m => m.Initialize(vehicle), "Initialize");

    /// <summary>A failing module is reported and skipped; the vehicle and the other modules go on.</summary>
    private static void Run(VehicleModule module, Action<VehicleModule> step, string what)
    {
        try
        {
            step(module);
        }
        catch (Exception e)
        {
            Debug.LogException(e, $"{module.GetType().Name}.{what}");
        }
    }
}
