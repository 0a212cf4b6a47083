/*
 * Covers the gallery below its screens: downloading by web address, the list of entries kept in
 * Preferences, and loading a cached file by name. Each test builds a SkinRig, starts work through
 * SkinGallery and steps frames until the callback comes, then compares the list in
 * SkinGalleryData, the stored text and the cache folder. An entry and its image file are separate
 * things, and several tests check that one can change without the other. Restarts are played by
 * building several rigs in turn on one data folder.
 */
using Engine.Rendering;
using Engine.Storage;
using Game.Garage;

namespace Game.Tests.Garage.Skins;

/// <summary>The gallery's downloads by web address and its stored list, against the skin server process.</summary>
public sealed class SkinGalleryTests(SkinServerFixture server) : IClassFixture<SkinServerFixture>
{
    private const string Stripes = "skinsvantorramervik_faixas";
    private const string Chequer = "skinsvantorramervik_xadrez";

    /// <summary>
    /// Reads the raw preference text rather than going through SkinGalleryData, so the tests see
    /// what is stored and not what is held in memory.
    /// </summary>
    private static string Stored => Preferences.GetString(SkinGalleryData.CACHED_SKINS_KEY);

    [Fact]
    public void DownloadsJoinTheListInOrderAndAreStoredInTheExactForm()
    {
        using var rig = new SkinRig(server.BaseAddress);
        var first = rig.GalleryDownload(server.Url(Stripes + ".png"));
        // The query, the fragment and the accented letters play no part in the file name, which
        // ends as the plain sample name, but the entry must keep the address just as it was given.
        var second = rig.GalleryDownload(server.Url(Chequer + ".jpg?size=256&cor=açaí#top"));

        Assert.True(first.Saved && second.Saved);
        // Compared as a whole string, so a change in property order, spacing or the escaping of
        // "&" and "ç" fails here.
        Assert.Equal(
            "{\"cachedSkins\":[" +
            $"{{\"fileName\":\"{Stripes}\",\"originalUrl\":\"{server.Url(Stripes + ".png")}\"}}," +
            $"{{\"fileName\":\"{Chequer}\",\"originalUrl\":\"{server.Url(Chequer + ".jpg?size=256&cor=açaí#top")}\"}}]}}",
            Stored);
        // The image came as a .jpg but is cached with the .png ending.
        Assert.True(File.Exists(Path.Combine(rig.CacheFolder, Chequer + ".png")));
        Assert.Equal([Stripes, Chequer], rig.Files.GetCachedSkinNames().Order());
    }

    [Fact]
    public void OverlappingDownloadsBothAddTheirEntry()
    {
        using var rig = new SkinRig(server.BaseAddress);
        var results = new List<SkinDownloadResult>();
        // Both downloads start before a frame is stepped, so they are under way together; an add
        // that worked from an old copy of the list would lose one of the two entries.
        rig.Files.DownloadAndSaveSkin(server.Url(Stripes + ".png"), results.Add);
        rig.Files.DownloadAndSaveSkin(server.Url(Chequer + ".jpg"), results.Add);
        rig.Game.StepUntil(() => results.Count == 2, "both downloads");

        // Sorted, because which download finishes first is not fixed.
        Assert.Equal([Stripes, Chequer], rig.Data.GetAllCachedSkins().Select(s => s.fileName).Order());
    }

    [Fact]
    public void AddingANameAgainKeepsOneEntryWithTheNewAddress()
    {
        using var rig = new SkinRig(server.BaseAddress);
        rig.GalleryDownload(server.Url(Stripes + ".png"));
        // The query is left out of the name, so both addresses give the same name and the second
        // download must replace the entry's address instead of adding a row.
        rig.GalleryDownload(server.Url(Stripes + ".png?again=1"));

        var entry = Assert.Single(rig.Data.GetAllCachedSkins());
        Assert.Equal(server.Url(Stripes + ".png?again=1"), entry.originalUrl);
        Assert.Equal(entry.originalUrl, rig.Data.GetOriginalUrl(Stripes));
    }

    [Fact]
    public void DeletingAnEntryRewritesTheListButKeepsTheFileAndADownloadReAddsIt()
    {
        using var rig = new SkinRig(server.BaseAddress);
        rig.GalleryDownload(server.Url(Stripes + ".png"));
        rig.Files.RemoveSkin(Stripes);

        Assert.Equal("{\"cachedSkins\":[]}", Stored);
        Assert.True(File.Exists(Path.Combine(rig.CacheFolder, Stripes + ".png")));
        // Removing a name that is already gone only warns. Exactly one warning also proves that
        // the first removal gave none.
        rig.Files.RemoveSkin(Stripes);
        Assert.Single(rig.Warnings, w => w.Contains("não foi encontrada"));

        // The image is still in the cache here, and that must not keep the entry from being listed
        // again.
        rig.GalleryDownload(server.Url(Stripes + ".png"));
        Assert.Equal(Stripes, Assert.Single(rig.Data.GetAllCachedSkins()).fileName);
    }

    /// <summary>
    /// The three ways to fail: a reply that is not an image, one that is too large, and a file the
    /// server does not have.
    /// </summary>
    [Theory]
    [InlineData(SkinServerFixture.NotAnImage + ".png")]
    [InlineData(SkinServerFixture.Oversized + ".png")]
    [InlineData("nao_existe.png")]
    public void ADownloadThatWritesNoImageAddsNoEntry(string file)
    {
        using var rig = new SkinRig(server.BaseAddress);
        var result = rig.GalleryDownload(server.Url(file));

        Assert.False(result.Saved);
        Assert.Empty(rig.Data.GetAllCachedSkins());
        // The key itself must be absent: a failed download does not even store an empty list.
        Assert.False(Preferences.HasKey(SkinGalleryData.CACHED_SKINS_KEY));
        Assert.Empty(Directory.GetFiles(rig.CacheFolder));
    }

    /// <summary>
    /// Two schemes other than the web ones, and a bare name with no scheme. The result callback
    /// must still come with Saved false, or the helper would wait in vain.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/skin.png")]
    [InlineData("skin.png")]
    public void OnlyHttpAndHttpsAddressesAreRequested(string url)
    {
        using var rig = new SkinRig(server.BaseAddress);
        string? error = null;
        SkinDownloader.OnDownloadError += e => error = e;
        var result = rig.GalleryDownload(url);

        Assert.False(result.Saved);
        Assert.StartsWith($"Failed to download from '{url}'", error);
        Assert.Empty(rig.Data.GetAllCachedSkins());
    }

    [Fact]
    public void TheListComesBackAfterARestartAndACorruptOneStartsEmptyUntilTheNextChange()
    {
        // Shared by the three rigs below, each disposed before the next is built, which stands for
        // a restart. Declared first, the folder is also disposed last.
        using var folder = new TempFolder();
        using (var first = new SkinRig(server.BaseAddress, dataPath: folder.Path))
            first.GalleryDownload(server.Url(Stripes + ".png"));
        using (var again = new SkinRig(server.BaseAddress, dataPath: folder.Path))
        {
            Assert.Equal(Stripes, Assert.Single(again.Data.GetAllCachedSkins()).fileName);
            Assert.True(again.Log.Contains("Dados de skins cacheadas carregados: 1 itens."));
            // JSON cut off in the middle. It is written after this rig has loaded its list, and
            // Save puts it on disk for the next rig to meet.
            Preferences.SetString(SkinGalleryData.CACHED_SKINS_KEY, "{\"cachedSkins\":[{\"fileName\":");
            Preferences.Save();
        }
        using var corrupt = new SkinRig(server.BaseAddress, dataPath: folder.Path);
        Assert.Empty(corrupt.Data.GetAllCachedSkins());
        Assert.Single(corrupt.Errors, e => e.StartsWith("Erro ao deserializar dados de skins cacheadas: ", StringComparison.Ordinal) && e.EndsWith(". Reiniciando lista.", StringComparison.Ordinal));
        // Starting with an empty list does not overwrite the unreadable text; only the download
        // below replaces it.
        Assert.StartsWith("{\"cachedSkins\":[{\"fileName\":", Stored);

        corrupt.GalleryDownload(server.Url(Chequer + ".jpg"));
        Assert.StartsWith("{\"cachedSkins\":[{\"fileName\":\"" + Chequer + "\"", Stored);
    }

    /// <summary>
    /// An absent list and a null list both count as empty, and a null element is dropped while its
    /// neighbour is kept, hence 1 for the last row.
    /// </summary>
    [Theory]
    [InlineData("{}", 0)]
    [InlineData("{\"cachedSkins\":null}", 0)]
    [InlineData("{\"cachedSkins\":[null,{\"fileName\":\"a\",\"originalUrl\":\"http://x/a.png\"}]}", 1)]
    public void AStoredListWithoutEntriesCountsAsEmpty(string json, int count)
    {
        using var folder = new TempFolder();
        // This rig only opens the preferences of the folder so the text can be planted; the second
        // rig is the one that loads it. Neither needs a server.
        using (new SkinRig(null, dataPath: folder.Path))
        {
            Preferences.SetString(SkinGalleryData.CACHED_SKINS_KEY, json);
            Preferences.Save();
        }
        using var rig = new SkinRig(null, dataPath: folder.Path);
        Assert.Equal(count, rig.Data.GetAllCachedSkins().Count);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void APickedNameLoadsItsCachedFileAndANameOutsideTheCacheIsNotRead()
    {
        using var rig = new SkinRig(server.BaseAddress);
        rig.GalleryDownload(server.Url(Stripes + ".png"));
        // A real, decodable image, so a null answer for "../outside" cannot be put down to a bad
        // file.
        File.WriteAllBytes(Path.Combine(rig.Game.DataPath, "outside.png"), ImageCodec.EncodePng(1, 1, [1, 2, 3, 255]));

        Assert.Equal(256, Load(rig, Stripes)?.Width);
        Assert.Null(Load(rig, "../outside"));
        Assert.Null(Load(rig, "missing"));
        // One error for the name outside the cache and one for the missing file; both are reported
        // in the same way.
        Assert.Equal(2, rig.Errors.Count(e => e.StartsWith("Cached texture '", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Waits on a separate flag and not on the texture, because null is a valid answer here.
    /// </summary>
    private static Texture? Load(SkinRig rig, string name)
    {
        bool done = false;
        Texture? texture = null;
        rig.Files.GetSkinTextureSavedFile(name, (t, _) => { texture = t; done = true; });
        rig.Game.StepUntil(() => done, "the cached file " + name);
        return texture;
    }
}
