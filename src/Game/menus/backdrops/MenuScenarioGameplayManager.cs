using Engine.Objects;

namespace Game.Menus;

/// <summary>Marks the menu scene's backdrop root: a backdrop carries no gameplay, so it has nothing to run.</summary>
public sealed class MenuScenarioGameplayManager : Component
{
}
