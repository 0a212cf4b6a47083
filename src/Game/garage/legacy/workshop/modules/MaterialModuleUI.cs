using Engine.Objects;

namespace Game.Garage;

/// <summary>A marker left on material screens of the legacy workshop; it does nothing.</summary>
public sealed class MaterialModuleUI : Component;
