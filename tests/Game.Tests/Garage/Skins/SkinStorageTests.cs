/*
 * Talks plain HTTP to a running service and checks what its skin storage route hands out. The
 * nested Storage fixture starts one process for the class and prepares its folder with files that
 * the requests then aim at. One test reads allowed files; the other sends paths that must all end
 * in "not found".
 */
using System.Net;

namespace Game.Tests.Garage.Skins;

/// <summary>The skin storage route of the online services' process, spoken to over HTTP.</summary>
public sealed class SkinStorageTests(SkinStorageTests.Storage storage) : IClassFixture<SkinStorageTests.Storage>
{
    private static readonly HttpClient Http = new();

    [Fact]
    public async Task TheSamplesAreServedWithTheirImageTypeAndAnOperatorsOwnFileIsKept()
    {
        // The fixture put its own text under this sample's name, so getting "own" back shows that
        // the sample did not overwrite it.
        var own = await Http.GetAsync(storage.Cloud.BaseAddress + "/storage/skins/skinsvantorramervik_faixas.png");
        Assert.Equal("own", await own.Content.ReadAsStringAsync());
        var jpeg = await Http.GetAsync(storage.Cloud.BaseAddress + "/storage/skins/skinsvantorramervik_xadrez.jpg");
        Assert.Equal(HttpStatusCode.OK, jpeg.StatusCode);
        Assert.Equal("image/jpeg", jpeg.Content.Headers.ContentType?.MediaType);
        Assert.NotNull(Engine.Rendering.ImageCodec.Decode(await jpeg.Content.ReadAsByteArrayAsync()));
    }

    /// <summary>
    /// Covers escaped separators, escaped dots, a missing file, the bare folder and another route.
    /// "a..png" does exist in the folder, so its refusal comes from the name and not from absence.
    /// </summary>
    [Theory]
    [InlineData("/storage/skins/..%2F..%2Fprefs.json")]
    [InlineData("/storage/skins/%2E%2E")]
    [InlineData("/storage/skins/a..png")]
    [InlineData("/storage/skins/nao_existe.png")]
    [InlineData("/storage/skins/")]
    [InlineData("/storage/other.png")]
    public async Task NothingButAFileOfTheSkinFolderIsAnswered(string path)
    {
        var reply = await Http.GetAsync(storage.Cloud.BaseAddress + path);

        Assert.Equal(HttpStatusCode.NotFound, reply.StatusCode);
        Assert.DoesNotContain("secret", await reply.Content.ReadAsStringAsync());
    }

    /// <summary>One service whose data folder holds a secret beside the storage, a name with "..", and an operator's own sample.</summary>
    public sealed class Storage : IDisposable
    {
        internal CloudProcess Cloud { get; } = new(folder =>
        {
            // Placed two levels above the skin folder, just where "..%2F..%2Fprefs.json" would
            // lead if the escaped path were followed.
            File.WriteAllText(Path.Combine(Path.GetDirectoryName(Path.GetDirectoryName(folder))!, "prefs.json"), "secret");
            File.WriteAllText(Path.Combine(folder, "a..png"), "x");
            File.WriteAllText(Path.Combine(folder, "skinsvantorramervik_faixas.png"), "own");
        });

        public void Dispose() => Cloud.Dispose();
    }
}
