using Engine.Assets;

namespace Game.Multiplayer;

/// <summary>
/// The older data asset "config/OnlineServices" (a JSON file under the assets folder) with the lobby service's
/// address alone. <see cref="Game.Hosting.OnlineSettings"/> still takes its values, below its own asset.
/// </summary>
public sealed class OnlineServicesSettings : DataAsset
{
    public const string ResourceName = "config/OnlineServices";

    /// <summary>The service's base address: https, or http to this machine; empty = none set.</summary>
    public string serviceUrl = "";

    /// <summary>How long one call may take before it counts as failed, in seconds.</summary>
    public float callTimeoutSeconds = 10f;
}
