/*
 * Drives a company's offer list, the search over companies and the current-job screen through a
 * JobRig, which supplies the truck, two companies, the job flow and the interface. The constructor
 * puts the game in Gameplay, so that a pause caused by a screen can be seen, and records in chosen
 * what OnSelectFrete raises: an offer, or null when the player leaves without one. A typical test
 * opens a screen, clicks, lets rig.Seconds run the interface and then compares visibility, game
 * state, chosen and the active job. The search hands its choice to the start company's cachedFrete
 * instead of raising that event.
 */
using Game.Core;
using Game.Freight;
using Game.Tests.Freight.Jobs;

namespace Game.Tests.Freight.Screens;

/// <summary>A company's offer list opened at its gate with the rigid truck, and the current job's screen.</summary>
public sealed class FreteJobListPanelTests : IDisposable
{
    private readonly JobRig rig = new();
    private readonly List<FreteJobData?> chosen = new();

    public FreteJobListPanelTests()
    {
        GameStateManager.Instance.SetState(GameState.Gameplay);
        FreteJobListPanel.OnSelectFrete += chosen.Add;
    }

    public void Dispose() => rig.Dispose();

    private static FreteJobListPanel List => UIManager.GetScreen<FreteJobListPanel>()!;

    private static FreteJobVisualizer Visualizer => UIManager.GetScreen<FreteJobVisualizer>()!;

    /// <summary>
    /// Opens the list through the job flow rather than on the panel, so a choice made later comes
    /// back to the flow, and waits for it to show before reading the cards.
    /// </summary>
    private List<FreteJobListItem> Open()
    {
        rig.Flow.ShowFretes(rig.Start);
        rig.Seconds(0.3f);
        return Cards();
    }

    /// <summary>
    /// Reads the children of the content at the moment of the call, so cards taken before a
    /// reopening have to be fetched again.
    /// </summary>
    private static List<FreteJobListItem> Cards()
    {
        var content = List.content!;
        return Enumerable.Range(0, content.ChildCount).Select(i => content.GetChild(i).GetComponent<FreteJobListItem>()!).ToList();
    }

    [Fact]
    public void TheListPausesAndHasOneCardPerOfferWithItsTextsAndFigures()
    {
        var cards = Open();

        Assert.True(List.IsVisible);
        Assert.Equal(GameState.Paused, GameStateManager.Instance.CurrentState);
        // The number of offers is not fixed, so the test accepts 1 to 10 and works out the
        // expected texts from each offer and its route.
        Assert.InRange(List.fretesDisponiveis.Count, 1, 10);
        Assert.False(List.dontHaveFretesPanel!.ActiveSelf);
        Assert.Equal(List.fretesDisponiveis.Count, cards.Count);
        for (int i = 0; i < cards.Count; i++)
        {
            var offer = List.fretesDisponiveis[i];
            var frete = LogisticsData.GetFrete(offer.freteScriptableId)!;
            var card = cards[i].card;
            Assert.Same(offer, cards[i].freteJobTarget);
            Assert.Equal("$ " + offer.gains, card.money!.Content);
            Assert.Equal("$ " + FretePay.GainsPerKm(offer.gains, frete.distanceKm) + " / Km", card.moneyPerKm!.Content);
            Assert.Equal(CompletedFreteScreen.MassText(offer.mass), card.mass!.Content);
            Assert.Equal(frete.distanceKm.ToString("F2", System.Globalization.CultureInfo.InvariantCulture) + " Km", card.distance!.Content);
            Assert.Equal(frete.startCity!.GetCityNameWithState() + " | " + rig.Start.empresaSO!.empresaName, card.cityInitialName!.Content);
            Assert.Equal(frete.endCity!.GetCityNameWithState() + " | " + frete.endEmpresa!.empresaName, card.cityDestinyName!.Content);
        }
    }

    [Fact]
    public void LeavingWithConfirmRaisesNullStartsNoJobAndPlayResumes()
    {
        Open();
        rig.Ui.Click(List.closeButton!);
        rig.Seconds(0.2f);
        Assert.Equal("Sair sem escolher um frete?", rig.Ui.Popup.messageText!.Content);
        // The close button alone raises nothing; the event waits for the answer to the warning.
        Assert.Empty(chosen);

        rig.Ui.Click(rig.Ui.Popup.confirmButton!);
        rig.Seconds(0.3f);

        // Leaving does raise the event once, with null, so a subscriber has to handle null.
        Assert.Null(Assert.Single(chosen));
        Assert.False(List.IsVisible);
        Assert.False(rig.Jobs.IsJobActive());
        Assert.Equal(GameState.Gameplay, GameStateManager.Instance.CurrentState);
        Assert.Equal(0, List.content!.ChildCount);
    }

    [Fact]
    public void CancellingTheLeaveWarningKeepsTheListOpenAndPaused()
    {
        Open();
        rig.Ui.Click(List.closeButton!);
        rig.Seconds(0.2f);
        rig.Ui.Click(rig.Ui.Popup.cancelButton!);
        rig.Seconds(0.3f);

        Assert.Empty(chosen);
        Assert.True(List.IsVisible);
        Assert.Equal(GameState.Paused, GameStateManager.Instance.CurrentState);
    }

    [Fact]
    public void ReopeningTheSameCompanysListGivesNewOffers()
    {
        Open();
        // The copy keeps the first offers for the comparison even if the panel refills the same
        // list.
        var first = List.fretesDisponiveis.ToList();
        // Null is what confirming the leave warning raises, so this leaves the list without
        // clicking through the popup.
        List.SelectFrete(null);
        rig.Seconds(0.3f);

        Open();
        var second = List.fretesDisponiveis;

        Assert.NotEmpty(second);
        // Compared by reference, since two separate offers may well carry equal values.
        Assert.All(second, offer => Assert.DoesNotContain(first, earlier => ReferenceEquals(earlier, offer)));
        Assert.All(Cards(), card => Assert.Contains(card.freteJobTarget, second));
    }

    [Fact]
    public void ACardWithAJobUnderWayWarnsAndOpensNoPreview()
    {
        var cards = Open();
        // The job starts after the list has opened, so the warning has to come from the card click
        // and not from opening the list.
        rig.Jobs.StartNewFreteJob(rig.Offer());

        rig.Ui.Click(cards[0]);
        rig.Seconds(0.3f);

        Assert.Equal("Você já tem um frete em andamento. Termine ou cancele o frete atual primeiro.", rig.Ui.Popup.messageText!.Content);
        Assert.False(UIManager.GetScreen<FreteJobPreviewJob>()!.IsVisible);
    }

    [Fact]
    public void ACardsPreviewStartsItsJobThroughTheJobFlow()
    {
        var cards = Open();
        var offer = cards[0].freteJobTarget!;

        rig.Ui.Click(cards[0]);
        rig.Seconds(0.3f);
        var preview = UIManager.GetScreen<FreteJobPreviewJob>()!;
        Assert.True(preview.IsVisible);
        rig.Ui.Click(preview.startJobButton!);
        rig.Seconds(0.3f);

        // The click path is card, preview, start button, event, job flow; the offer arrives as the
        // same instance, the list closes and play resumes before the job is checked by its route
        // id.
        Assert.Same(offer, Assert.Single(chosen));
        Assert.False(List.IsVisible);
        Assert.Equal(GameState.Gameplay, GameStateManager.Instance.CurrentState);
        Assert.True(rig.Jobs.IsJobActive());
        Assert.Equal(offer.freteScriptableId, rig.Job.freteScriptableId);
    }

    [Fact]
    public void WithoutATruckInTheWorldTheListStaysClosedAndPlayIsNotPaused()
    {
        EngineObjectDestroy();
        rig.Ui.Step(2);

        // With the truck gone ShowFretes returns false; the panel is called directly here because
        // that result is what the test reads.
        Assert.False(List.ShowFretes(rig.Start.empresaSO, 10));
        rig.Seconds(0.3f);

        Assert.False(List.IsVisible);
        Assert.Equal(GameState.Gameplay, GameStateManager.Instance.CurrentState);
    }

    [Fact]
    public void ACompletedJobsCardShowsItsDataWithTheNoJobMessageAndNoCancelButton()
    {
        rig.Flow.StartFrete(rig.Offer());
        // The state is set by hand on the running job. Its data stays readable, so the card shows
        // real figures, but the screen treats a completed job as no current job and offers no way
        // to cancel it.
        rig.Job.jobState = FreteJobState.Completado;

        Visualizer.ShowCurrentJob();
        rig.Seconds(0.3f);

        Assert.True(Visualizer.IsVisible);
        Assert.Equal("$ " + rig.Job.gains, Visualizer.card.money!.Content);
        Assert.StartsWith(rig.Frete.startCity!.GetCityNameWithState(), Visualizer.card.cityInitialName!.Content);
        Assert.True(Visualizer.noJobMessage!.ActiveSelf);
        Assert.False(Visualizer.cancelJob!.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheCurrentJobsCancelButtonCancelsItAtOnceAndHides()
    {
        rig.Flow.StartFrete(rig.Offer());
        Visualizer.ShowCurrentJob();
        rig.Seconds(0.3f);
        Assert.False(Visualizer.noJobMessage!.ActiveSelf);
        Assert.True(Visualizer.cancelJob!.GameObject.ActiveSelf);

        // No popup is answered in between: unlike leaving the offer list, cancelling here takes
        // one click.
        rig.Ui.Click(Visualizer.cancelJob);
        rig.Seconds(0.3f);

        Assert.False(rig.Jobs.IsJobActive());
        Assert.False(Visualizer.IsVisible);
    }

    [Fact]
    public void ARigidTruckWhoseCargoNoDefinitionTakesGetsAnEmptyListWithTheNoJobsPanel()
    {
        var entry = FreteOfferSource.SelectedVehicleData()!;
        var category = entry.cargoCategorySO;
        // The entry is changed in place, so the finally block has to put the category back, or
        // later searches for this vehicle would find no offers.
        entry.cargoCategorySO = new CargoCategorySO { key = "nothing-takes-this" };
        try
        {
            var cards = Open();

            Assert.True(List.IsVisible);
            Assert.Empty(List.fretesDisponiveis);
            Assert.Empty(cards);
            Assert.True(List.dontHaveFretesPanel!.ActiveSelf);
        }
        finally
        {
            entry.cargoCategorySO = category;
        }
    }

    /// <summary>
    /// The count limits offers per company, not in total: with the rig's two companies a count of
    /// 10 allows up to 20 cards.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    public void TheSearchListsTheOffersOfEveryRegisteredCompanyUpToTheCountEach(int count)
    {
        var search = UIManager.GetScreen<SearchFreteEmpresasPanel>()!;
        search.ShowFretes(count);
        rig.Seconds(0.3f);

        var offers = search.fretesDisponiveis;
        Assert.True(search.IsVisible);
        // Unlike the company's own list, the search leaves the game running.
        Assert.Equal(GameState.Gameplay, GameStateManager.Instance.CurrentState);
        var byCompany = offers.GroupBy(o => LogisticsData.GetFrete(o.freteScriptableId)!.startEmpresa).ToList();
        Assert.All(byCompany, g => Assert.Contains(g.Key, new[] { rig.Start.empresaSO, rig.Destiny.empresaSO }));
        Assert.All(byCompany, g => Assert.InRange(g.Count(), 1, count));
        // Only the start company is required to have offers; the destination may be missing from
        // the groups.
        Assert.Contains(byCompany, g => g.Key == rig.Start.empresaSO);
        Assert.Equal(offers.Count, search.content!.ChildCount);
    }

    [Fact]
    public void ASearchChoiceLeadsToItsStartCompanyWithoutStartingTheJob()
    {
        var search = UIManager.GetScreen<SearchFreteEmpresasPanel>()!;
        search.ShowFretes(10);
        rig.Seconds(0.3f);
        var offer = search.fretesDisponiveis.First(o => LogisticsData.GetFrete(o.freteScriptableId)!.startEmpresa == rig.Start.empresaSO);

        search.SelectFrete(offer);
        rig.Seconds(0.3f);

        Assert.False(search.IsVisible);
        Assert.Same(offer, rig.Start.cachedFrete);
        Assert.False(rig.Jobs.IsJobActive());
        Assert.Empty(chosen);
    }

    /// <summary>
    /// The preview is the same screen that the company's list uses, so its start button must answer
    /// to whoever opened it. The first card may belong to either company, hence the lookup through
    /// rig.Empresas.
    /// </summary>
    [Fact]
    public void TheStartButtonOfASearchCardsPreviewGoesToTheSearchNotToTheCompanysList()
    {
        var search = UIManager.GetScreen<SearchFreteEmpresasPanel>()!;
        search.ShowFretes(10);
        rig.Seconds(0.3f);
        var card = search.content!.GetChild(0).GetComponent<FreteJobListItem>()!;
        var offer = card.freteJobTarget!;

        rig.Ui.Click(card);
        rig.Seconds(0.3f);
        rig.Ui.Click(UIManager.GetScreen<FreteJobPreviewJob>()!.startJobButton!);
        rig.Seconds(0.3f);

        Assert.Empty(chosen);
        Assert.False(rig.Jobs.IsJobActive());
        Assert.Same(offer, rig.Empresas.GetFreteStartEmpresa(offer)!.cachedFrete);
        Assert.False(search.IsVisible);
    }

    [Fact]
    public void ThePauseMenusJobCardOpensTheCurrentJob()
    {
        rig.Flow.StartFrete(rig.Offer());
        GameStateManager.Instance.SetState(GameState.Paused);
        var pause = UIManager.GetScreen<Game.Menus.PauseMenuPanel>()!;
        pause.Show();
        rig.Ui.Wait(0.3f);
        var entry = pause.GetComponent<Game.Menus.PauseMenuButtons>()!.currentJobVieweButton!;
        Assert.True(entry.GameObject.ActiveInHierarchy);

        rig.Ui.Click(entry);
        rig.Ui.Wait(0.3f);

        Assert.True(Visualizer.IsVisible);
        Assert.Same(rig.Job, Visualizer.targetJob);
        Assert.True(Visualizer.cancelJob!.GameObject.ActiveSelf);
        // The job screen closes together with the pause menu screens.
        UIManager.HidePauseMenuScreens();
        rig.Ui.Wait(0.3f);
        Assert.False(Visualizer.IsVisible);
    }

    private void EngineObjectDestroy() => Engine.Objects.EngineObject.DestroyImmediate(rig.Truck.GameObject);
}
