using System.Runtime.CompilerServices;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Platform;

/// <summary>
/// The graphics card's copies of engine textures: each is uploaded when first drawn and again after its pixels
/// change. A copy whose texture is gone from memory is released when the next new texture is uploaded, so skins
/// fetched again and again do not pile up on the card.
/// </summary>
internal sealed unsafe class RaylibTextures : IDisposable
{
    private const int TextureMinFilter = 0x2801, TextureMagFilter = 0x2800, Linear = 0x2601;

    private readonly ConditionalWeakTable<Texture, Uploaded> uploaded = new();
    private readonly List<(WeakReference<Texture> texture, Uploaded copy)> all = new();

    /// <summary>The card's texture id of <paramref name="texture"/>, uploading its pixels when they are new or changed.</summary>
    public uint Upload(Texture texture)
    {
        if (uploaded.TryGetValue(texture, out var existing))
        {
            if (existing.Version == texture.Version) return existing.Id;
            Rlgl.UnloadTexture(existing.Id);
            existing.Id = Load(texture);
            existing.Version = texture.Version;
            return existing.Id;
        }
        ReleaseForgotten();
        var made = new Uploaded { Id = Load(texture), Version = texture.Version };
        uploaded.Add(texture, made);
        all.Add((new WeakReference<Texture>(texture), made));
        return made.Id;
    }

    public void Dispose()
    {
        foreach (var (_, copy) in all) Rlgl.UnloadTexture(copy.Id);
        all.Clear();
    }

    private void ReleaseForgotten()
    {
        for (int i = all.Count - 1; i >= 0; i--)
        {
            if (all[i].texture.TryGetTarget(out _)) continue;
            Rlgl.UnloadTexture(all[i].copy.Id);
            all.RemoveAt(i);
        }
    }

    private static uint Load(Texture texture)
    {
        uint id;
        fixed (byte* pixels = texture.Pixels)
            id = Rlgl.LoadTexture(pixels, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.TextureParameters(id, TextureMinFilter, Linear);
        Rlgl.TextureParameters(id, TextureMagFilter, Linear);
        return id;
    }

    private sealed class Uploaded
    {
        public uint Id;
        public int Version;
    }
}
