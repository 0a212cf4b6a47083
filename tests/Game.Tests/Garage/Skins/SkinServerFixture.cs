using Engine.Rendering;

namespace Game.Tests.Garage.Skins;

/// <summary>
/// One skin server process for a test class, its storage holding the project's sample skins and a few bad files:
/// text named as a PNG, a reply over 8 MiB, and a real PNG 5000 pixels wide.
/// </summary>
public sealed class SkinServerFixture : IDisposable
{
    public const string NotAnImage = "skinsvantorramervik_texto";
    public const string Oversized = "skinsvantorramervik_enorme";
    public const string TooWide = "skinsvantorramervik_largo";

    internal CloudProcess Cloud { get; } = new(folder =>
    {
        File.WriteAllText(Path.Combine(folder, NotAnImage + ".png"), "<html>not found</html>");
        var huge = new byte[9 * 1024 * 1024];
        ImageCodec.EncodePng(16, 16, new byte[16 * 16 * 4]).CopyTo(huge, 0);
        File.WriteAllBytes(Path.Combine(folder, Oversized + ".png"), huge);
        File.WriteAllBytes(Path.Combine(folder, TooWide + ".png"), ImageCodec.EncodePng(5000, 2, new byte[5000 * 2 * 4]));
    });

    public string BaseAddress => Cloud.BaseAddress;

    public string Url(string file) => Cloud.BaseAddress + "/storage/skins/" + file;

    public void Dispose() => Cloud.Dispose();
}
