/*
 * Fills job cards from hand-made offers and compares their labels with exact strings, on a list
 * row, on the preview and on the current-job screen. The constructor starts a game interface and
 * then installs a two-route catalogue. The offers refer to those routes by id, so distance, places
 * and the route's own pay come from there, while mass and gains come from the offer. Row builds a
 * list row; the other screens are fetched from UIManager, and ui.Wait gives them time to show or
 * hide before visibility is checked.
 */
using Engine.Objects;
using Game.Content;
using Game.Core;
using Game.Freight;
using Game.Tests.Interface;

namespace Game.Tests.Freight.Screens;

/// <summary>The texts of a job card, on an offer row, on the preview and on the current-job screen.</summary>
public sealed class FreteJobCardTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly GameUi ui;

    public FreteJobCardTests()
    {
        ui = new GameUi(dataPath: folder.Path);
        ui.Wait(0.3f);
        // 350 km gives a whole-number route pay, while 123.4 km gives a fraction that shows
        // whether the preview rounds.
        FreightFixtures.UseCatalogue(
            FreightFixtures.Frete("F350", km: 350f, carretas: ["CarretaBau"]),
            FreightFixtures.Frete("Odd", km: 123.4f, carretas: ["CarretaBau"]));
    }

    public void Dispose()
    {
        // The interface goes before the folder it was given as its data path.
        ui.Dispose();
        folder.Dispose();
    }

    private FreteJobListItem Row(FreteJobData offer)
    {
        var item = EngineObject.Instantiate(FreteJobInterface.CardTemplate, ui.Canvas()).GetComponent<FreteJobListItem>()!;
        item.SetFrete(offer);
        return item;
    }

    [Fact]
    public void AnOfferRowShowsThePlacesTheRouteTheMassAndThePay()
    {
        // 70000 over 350 km is 200 per km, and 20000 kg reads as 20.00 t.
        var offer = new FreteJobData { freteScriptableId = "F350", mass = 20000, gains = 70000 };
        var card = Row(offer).card;

        Assert.Equal("Santos - SP | Terminal Portuário Valongo", card.cityInitialName!.Content);
        Assert.Equal("São Paulo - SP | Transpaulista Logística", card.cityDestinyName!.Content);
        Assert.Equal("350.00 Km", card.distance!.Content);
        Assert.Equal("20.00 t", card.mass!.Content);
        Assert.Equal("$ 70000", card.money!.Content);
        Assert.Equal("$ 200 / Km", card.moneyPerKm!.Content);
    }

    /// <summary>
    /// The mass changes unit just above 10000 kg: 10000 stays in Kg and 10001 becomes 10.00 t at
    /// two decimals. Without its own pay the preview multiplies the distance by 22 per km: 350 x 22
    /// = 7700 and 123.4 x 22 = 2714.8.
    /// </summary>
    [Theory]
    // Pay fixed with the offer: the same on every card; per km rounded half to even (875 / 350 = 2.5 gives 2).
    [InlineData("F350", 10000, 875, true, "10000 Kg", "$ 875", "$ 2 / Km")]
    [InlineData("F350", 10001, 70000, false, "10.00 t", "$ 70000", "$ 200 / Km")]
    // No pay of its own (the per-km rule): a list row still shows 0, the preview the route's pay unrounded.
    [InlineData("F350", 5000, 0, true, "5000 Kg", "$ 0", "$ 0 / Km")]
    [InlineData("F350", 5000, 0, false, "5000 Kg", "$ 7700", "$ 22 /Km")]
    [InlineData("Odd", 5000, 0, false, "5000 Kg", "$ 2714.8", "$ 22 /Km")]
    public void ThePayAndMassFollowTheCardAndTheJob(string key, int kg, int gains, bool listCard, string mass, string money, string perKm)
    {
        // The row is first filled with mass 1 and gains 1, so a label that Fill left untouched
        // would fail the comparison.
        var labels = Row(new FreteJobData { freteScriptableId = key, mass = 1, gains = 1 }).card;
        labels.Fill(new FreteJobData { freteScriptableId = key, mass = kg, gains = gains }, listCard);

        Assert.Equal(mass, labels.mass!.Content);
        Assert.Equal(money, labels.money!.Content);
        Assert.Equal(perKm, labels.moneyPerKm!.Content);
    }

    [Fact]
    public void ThePreviewShowsTheOfferAndItsStartButtonHandsItToTheList()
    {
        var chosen = new List<FreteJobData?>();
        FreteJobListPanel.OnSelectFrete += chosen.Add;
        var offer = new FreteJobData { freteScriptableId = "F350", mass = 20000, gains = 0 };
        var preview = UIManager.GetScreen<FreteJobPreviewJob>()!;

        Row(offer).OnClickSelectFrete();
        ui.Wait(0.3f);

        Assert.True(preview.IsVisible);
        // The preview holds the very offer of the row, and the start button must pass that
        // instance on, not a copy.
        Assert.Same(offer, preview.freteJobTarget);
        Assert.Equal("$ 7700", preview.card.money!.Content);
        ui.Click(preview.startJobButton!);
        ui.Wait(0.3f);

        Assert.False(preview.IsVisible);
        Assert.Same(offer, Assert.Single(chosen));
    }

    /// <summary>
    /// isReboque decides first: with false the cargo is on the truck itself even though the type
    /// says ReboquePlayer. The type picks between the lent and the own trailer only when isReboque
    /// is true.
    /// </summary>
    [Theory]
    [InlineData(true, ReboqueType.ReboqueEmpresa, "Em carreta emprestada pela empresa")]
    [InlineData(true, ReboqueType.ReboquePlayer, "Na sua carreta")]
    [InlineData(false, ReboqueType.ReboquePlayer, "Na carroceria do caminhão")]
    public void ThePreviewNamesTheCargoAndWhetherTheJobTakesALentTrailerOrThePlayersOwn(bool isReboque, ReboqueType type, string carrier)
    {
        var preview = UIManager.GetScreen<FreteJobPreviewJob>()!;

        preview.PreviewFrete(new FreteJobData { freteScriptableId = "F350", mass = 20000, gains = 100, isReboque = isReboque, reboqueType = type });
        ui.Wait(0.3f);

        Assert.True(preview.IsVisible);
        Assert.Equal("Contêiner 40 pés", preview.card.cargoName!.Content);
        Assert.Equal(carrier, preview.card.carrier!.Content);
        Assert.True(preview.card.cargoName.GameObject.ActiveInHierarchy);
        Assert.True(preview.card.carrier.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void TheCargoAndCarrierFollowTheLanguageAndTheCardOfNoJobShowsDashesForThem()
    {
        var screen = UIManager.GetScreen<FreteJobVisualizer>()!;
        // The language is switched before the job is shown, so the card is filled with it in
        // force.
        Localization.SetLanguage("Inglês");
        screen.ShowJob(new FreteJobData { freteScriptableId = "F350", mass = 20000, isReboque = true, reboqueType = ReboqueType.ReboqueEmpresa });
        Assert.Equal("A trailer lent by the company", screen.card.carrier!.Content);

        screen.card.FillEmpty();
        Assert.Equal("-", screen.card.cargoName!.Content);
        Assert.Equal("-", screen.card.carrier.Content);
    }

    [Fact]
    public void TheCurrentJobScreenWithoutAJobShowsDashesAndTheMessageAndNoCancelButton()
    {
        var screen = UIManager.GetScreen<FreteJobVisualizer>()!;
        // No job was started, so the card falls back to placeholders and the message takes the
        // place of the cancel button.
        screen.ShowCurrentJob();
        ui.Wait(0.3f);

        var card = screen.card;
        Assert.True(screen.IsVisible);
        Assert.False(card.cargoIcon!.Enabled);
        Assert.Equal(["--- Kg", "- | -", "- | -", "- Km", "$ -", "$ - /Km"],
            new[] { card.mass!.Content, card.cityInitialName!.Content, card.cityDestinyName!.Content, card.distance!.Content, card.money!.Content, card.moneyPerKm!.Content });
        Assert.True(screen.noJobMessage!.ActiveSelf);
        Assert.False(screen.cancelJob!.GameObject.ActiveSelf);

        // Cancelling a card of no job does nothing, not even hide.
        screen.OnClickCancelJob();
        ui.Wait(0.3f);
        Assert.True(screen.IsVisible);
    }
}
