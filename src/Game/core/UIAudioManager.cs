namespace Game.Core;

/// <summary>Start-up hook of the interface sounds.</summary>
public sealed class UIAudioManager : Game.Core.GameInitialize
{
}
