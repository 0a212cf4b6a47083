namespace Game.Core;

/// <summary>A lighter loading overlay that the lobby and relay code show while they work.</summary>
public sealed class OverlayLoadingScreen : ScreenView, IScreenSignleton
{
}
