/*
 * Runs the game-version fetch against a local scripted HTTP server and checks what comes of it. A
 * test first scripts the answer, usually through Record, then calls Manager, which builds the
 * component and steps the UI until the fetch is done. The results are read from the static price
 * fields of GameServerCreatorUI, the notes panel, Preferences and the captured log.
 */
using Engine.Logging;
using Engine.Objects;
using Engine.Storage;
using Engine.UI;
using Game.Hosting;
using Game.Menus;
using Game.Tests.Interface;
using Game.Tests.Support;

namespace Game.Tests.Hosting;

/// <summary>The game-version fetch at start: the room price it hands on and the notes of a newer version.</summary>
public sealed class PatchNotesManagerTests : IDisposable
{
    private readonly GameUi ui = new(boot: false);
    private readonly ScriptableHttpServer server = ScriptableHttpServer.Start();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        server.Dispose();
        ui.Dispose();
    }

    private PatchNotesManager Manager()
    {
        PatchNotesManager manager = null!;
        GameUi.Tree("PatchNotes", root =>
        {
            manager = root.AddComponent<PatchNotesManager>();
            manager.patchNotesPanel = root.AddComponent<CanvasGroup>();
            manager.versionLabel = new GameObject("Version").AddComponent<Text>();
            manager.patchNotesText = new GameObject("Notes").AddComponent<Text>();
            manager.apiUrl = server.Url + "/backend_vantorra/";
        });
        // The fetch runs across steps, so the answer must be scripted before Manager is called.
        ui.StepUntil(() => manager.IsFetchDone, "the game-version fetch");
        ui.Step(2);
        return manager;
    }

    /// <summary>
    /// Cost is sent as a JSON string, which lets the cases carry blanks and words. Values go in
    /// unescaped, so a quote or line break in the notes would make the record invalid JSON.
    /// </summary>
    private void Record(string type, string cost, string latest = "1.0.0", string notes = "") =>
        server.On("GET", "/backend_vantorra/server/game_version", ScriptedAnswer.Text(200,
            $$"""{"latest_version":"{{latest}}","patch_note":"{{notes}}","marvaxs_cost_per_room":"{{cost}}","price_type_room":"{{type}}"}"""));

    // Columns: price type and cost in the record, the price the create screen gets.
    [Theory]
    [InlineData("marvaxs", "12", 12)]
    [InlineData("free", "", 0)]
    [InlineData("marvax", "-3", 0)]
    [InlineData("ad", "doze", 0)]
    [InlineData("", " 7 ", 7)]
    [InlineData("marvaxs", "99999999999", 0)]
    public void TheRecordsPriceReachesTheCreateScreenAndAnUnreadableOrNegativeOneReadsZero(string type, string cost, int price)
    {
        Record(type, cost);

        var manager = Manager();

        Assert.Equal(type, GameServerCreatorUI.priceTypeToCreateServer);
        // Outer spaces are accepted, so " 7 " gives 7. A negative number, a word, an empty text
        // and 99999999999, which is beyond the int range, all give 0, while the price type above
        // passes through unchanged.
        Assert.Equal(price, GameServerCreatorUI.marvaxPriceToCreateServer);
        Assert.False(manager.patchNotesPanel!.Alpha > 0f);
        Assert.Equal("/backend_vantorra/server/game_version", Assert.Single(server.Requests).Path);
    }

    [Fact]
    public void ANewerVersionShowsItsNotesAtEveryStartEvenAfterConfirming()
    {
        Record("free", "0", latest: "1.2.0", notes: "Salas dedicadas");

        var manager = Manager();
        Assert.True(manager.patchNotesPanel!.Alpha > 0f);
        Assert.Equal("Versão 1.2.0", manager.versionLabel!.Content);
        Assert.Equal("Salas dedicadas", manager.patchNotesText!.Content);

        manager.ConfirmPatchNotes();
        Assert.False(manager.patchNotesPanel.Alpha > 0f);
        Assert.Equal("1.2.0", Preferences.GetString(PatchNotesManager.PreferencesKey));
        // The second manager meets the same answer with 1.2.0 already stored, and still opens: the
        // stored version does not silence these notes, unlike those of LocalPatchNoteVersion.
        Assert.True(Manager().patchNotesPanel!.Alpha > 0f);
    }

    [Theory]
    [InlineData("1.0.0")]
    [InlineData("0.9")]
    [InlineData("versão nova")]
    public void AnOlderEqualOrUncomparableLatestVersionShowsNothing(string latest)
    {
        Record("marvaxs", "3", latest: latest, notes: "x");

        var manager = Manager();

        Assert.False(manager.patchNotesPanel!.Alpha > 0f);
        // The price is handed on even when the version comparison shows nothing or cannot be made.
        Assert.Equal(3, GameServerCreatorUI.marvaxPriceToCreateServer);
    }

    [Fact]
    public void AFailedFetchIsLoggedAndTheCreateScreenKeepsItsDefaultPrice()
    {
        server.On("GET", "/backend_vantorra/server/game_version", ScriptedAnswer.Text(502, "gateway"));

        Manager();

        // Other tests here write these same static fields, so this check needs them at their
        // defaults when it starts.
        Assert.Equal("watch_ad", GameServerCreatorUI.priceTypeToCreateServer);
        Assert.Equal(5, GameServerCreatorUI.marvaxPriceToCreateServer);
        Assert.True(log.Contains("Erro ao buscar versão: HTTP/1.1 502 Bad Gateway"));
    }
}
