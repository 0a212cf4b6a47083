using Engine.Assets;

namespace Game.Multiplayer;

/// <summary>
/// Where the game finds our cloud services (sign-in, lobbies, relay): the data asset "config/OnlineServices"
/// (a JSON file under the assets folder), or for one run the local profile the service writes
/// (<c>--online-profile FILE</c>), which wins.
/// </summary>
public sealed class OnlineServicesSettings : DataAsset
{
    public const string ResourceName = "config/OnlineServices";

    /// <summary>The service's base address: https, or http to this machine; empty = none set.</summary>
    public string serviceUrl = "";

    /// <summary>How long one call may take before it counts as failed, in seconds.</summary>
    public float callTimeoutSeconds = 10f;

    public static OnlineServicesSettings Current => Resources.Load<OnlineServicesSettings>(ResourceName) ?? new OnlineServicesSettings();

    public TimeSpan CallTimeout => TimeSpan.FromSeconds(callTimeoutSeconds > 0f ? callTimeoutSeconds : 10f);
}
