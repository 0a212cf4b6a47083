using Engine.Rendering;

namespace Game.Garage;

/// <summary>
/// The end of one gallery download: the texture (null when the reply was no image), the cache name it was given,
/// the address, and whether the decoded image was written to the cache. A failed request ends with no name.
/// </summary>
public sealed record SkinDownloadResult(Texture? Texture, string? TextureName, string Url, bool Saved);
