namespace Game.Core;

/// <summary>The loading screen that covers named loading operations; shown and hidden by <see cref="LoadingSceneManager"/>.</summary>
public sealed class LoadingScreenUI : ScreenView, IScreenSignleton
{
}
