namespace Game.Vehicles.Sounds;

/// <summary>What an <see cref="AdvancedEngineSound"/> layers.</summary>
public enum EngineSoundMode
{
    /// <summary>One engine clip.</summary>
    SingleClip = 0,

    /// <summary>Idle, mid and high clips.</summary>
    ThreeClips = 1,
}
