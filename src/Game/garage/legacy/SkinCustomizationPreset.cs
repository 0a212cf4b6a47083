using Engine.Assets;

namespace Game.Garage;

/// <summary>A named skin the legacy skin screen may offer: the name shown and the skin code.</summary>
public sealed class SkinCustomizationPreset : DataAsset
{
    public string displayName = "";
    public string skinId = "";
}
