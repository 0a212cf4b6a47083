namespace Kits.VehiclePhysics.Modules;

/// <summary>A wrapper for one module type; a game declares its own as <c>sealed class XWrapper : ModuleWrapper&lt;X&gt;</c>.</summary>
public abstract class ModuleWrapper<T> : ModuleWrapper where T : VehicleModule, new()
{
    /// <summary>The module, made with its defaults until the template sets its own.</summary>
    public T Module { get; set; } = new();

    public override VehicleModule GetModule() => Module;

    public override void SetModule(VehicleModule module) =>
        Module = module as T ?? throw new ArgumentException($"{GetType().Name} holds a {typeof(T).Name}, not a {module.GetType().Name}", nameof(module));
}
