/*
 * Drives the skin gallery, its download popup and the separate code popup as a player would, by
 * clicking and typing into a headless GameUi. Each test gets a fresh interface whose skin server
 * settings point at the process shared by the class. Clicks take effect through stepped frames,
 * and StepUntil bridges the real time that downloads need. The results are read back from the
 * screens, from the callbacks and from the cache folder.
 */
using Engine.Assets;
using Engine.Rendering;
using Game.Garage;
using Game.Tests.Interface;

namespace Game.Tests.Garage.Skins;

/// <summary>The gallery screens of the real persistent interface, driven by clicks, against the skin server process.</summary>
public sealed class SkinGalleryScreenTests(SkinServerFixture server) : IClassFixture<SkinServerFixture>, IDisposable
{
    /// <summary>
    /// The sample's file name without its extension; it serves as row label, as cached file name
    /// and as the code typed into the code popup.
    /// </summary>
    private const string Stripes = "skinsvantorramervik_faixas";
    /// <summary>
    /// The test framework builds a new instance of the class for each test, so each starts from a
    /// new interface, while the server is shared.
    /// </summary>
    private readonly GameUi ui = Booted(server.BaseAddress);

    private SkinGalleryUI Gallery => SkinGalleryUI.Instance!;
    private SkinGalleryUIDownloadPopup Popup => Gallery.downloadPopup!;
    private SkinGalleryItemListUI[] Rows => Gallery.content!.GetComponentsInChildren<SkinGalleryItemListUI>();

    public void Dispose() => ui.Dispose();

    [Fact]
    public void ThePlayerDownloadsPicksDeletesAndCloses()
    {
        Gallery.OpenSkinSelector();
        ui.Step();
        Assert.True(Gallery.IsOpen);
        Assert.Empty(Rows);

        ui.Click(Gallery.downloadSkinButton!);
        Assert.True(Popup.IsOpen);
        ui.Click(Popup.urlInputField!);
        ui.Type(server.Url(Stripes + ".png"));
        ui.Click(Popup.downloadButton!);
        StepUntil(() => !Popup.IsOpen, "the download popup to close");
        var row = Assert.Single(Rows);
        Assert.Equal(Stripes, row.label!.Content);

        SkinGalleryUI.SkinCallback? picked = null;
        // Subscribed after opening, because a listener lasts for one opening only, as the second
        // half of the test shows.
        Gallery.OnSkinSelect += pick => picked = pick;
        ui.Click(row.button!);
        // The pick brings its texture along and may arrive frames after the click, so it is waited
        // for.
        StepUntil(() => picked is not null, "the pick");
        Assert.Equal((Stripes, server.Url(Stripes + ".png")), (picked!.skinName, picked.skinUrl));
        Assert.Equal((256, 256), (picked.skinTexture!.Width, picked.skinTexture.Height));
        Assert.False(Gallery.IsOpen);

        // Reopened, a pick no longer reaches the listener of the last opening.
        picked = null;
        Gallery.OpenSkinSelector();
        ui.Step();
        ui.Click(Assert.Single(Rows).button!);
        // That no pick arrives cannot be waited for as a condition, so a few frames are stepped to
        // give a stray one time to show up.
        ui.Step(3);
        Assert.Null(picked);

        Gallery.OpenSkinSelector();
        ui.Step();
        ui.Click(Assert.Single(Rows).excludeButton!);
        Assert.Empty(Rows);
        Assert.Empty(SkinGalleryData.Instance!.GetAllCachedSkins());
        // Excluding a skin takes it off the list only; the image stays on disk.
        Assert.True(File.Exists(Path.Combine(SimpleSkinDownloader.CacheFolderPath, Stripes + ".png")));

        ui.Click(Gallery.closeButton!);
        Assert.False(Gallery.IsOpen);
    }

    [Fact]
    public void AFailedDownloadKeepsThePopupOpenAndBusyUntilClosed()
    {
        Gallery.OpenSkinSelector();
        ui.Step();
        ui.Click(Gallery.downloadSkinButton!);
        string? error = null;
        // The error event marks the end of the attempt, since the popup itself stays open and busy
        // and so shows no change to wait for.
        SkinDownloader.OnDownloadError += e => error = e;
        ui.Click(Popup.urlInputField!);
        ui.Type(server.Url("nao_existe.png"));
        ui.Click(Popup.downloadButton!);
        StepUntil(() => error is not null, "the failed download");
        // Two more frames let a late reaction to the error, such as the popup closing, happen
        // before the checks.
        ui.Step(2);

        Assert.True(Popup.IsOpen);
        Assert.True(Popup.loading!.ActiveSelf);
        Assert.Empty(Rows);
        ui.Click(Popup.closeButton!);
        Assert.False(Popup.IsOpen);
        Assert.True(Gallery.IsOpen);
    }

    [Fact]
    public void TheCodePopupHandsTheSkinAndItsCodeToItsCallerAndCachesIt()
    {
        var popup = SimpleSkinDownloadPopup.Instance!;
        (Texture? texture, string code)? result = null;
        popup.Show((t, c) => result = (t, c));
        ui.Step();
        ui.Click(popup.urlInputField!);
        // The blanks around the code are typed on purpose: the answer must carry the code without
        // them.
        ui.Type("  " + Stripes + " ");
        ui.Click(popup.downloadButton!);
        StepUntil(() => result is not null, "the code popup's answer");

        Assert.Equal(Stripes, result!.Value.code);
        Assert.NotNull(result.Value.texture);
        Assert.False(popup.IsOpen);
        Assert.True(File.Exists(Path.Combine(SimpleSkinDownloader.CacheFolderPath, Stripes + ".png")));
    }

    /// <summary>
    /// Steps frames until the condition holds. The limit is 20 seconds of wall-clock time, not game
    /// time, because the server is a separate process that does not follow the stepped frames.
    /// </summary>
    private void StepUntil(Func<bool> condition, string what)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException("Timed out waiting for: " + what);
            ui.Step();
            // Gives up the processor briefly so that the server and the network threads can get on
            // between frames.
            Thread.Sleep(1);
        }
    }

    private static GameUi Booted(string baseAddress)
    {
        var ui = new GameUi(batchMode: true);
        // Done before a test can start a download, so that requests go to the fixture's server.
        Resources.RegisterAsset(SkinServerSettings.ResourceName, () => new SkinServerSettings { baseAddress = baseAddress });
        return ui;
    }
}
