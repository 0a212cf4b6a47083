/*
 * Checks the trailer inventory: adding owned and lent trailers, looking them up, removing them and
 * selecting one. Owned trailers live in the persistent game data and lent ones in the temporary
 * data, and ReboqueInventoryManager works across both lists, so most tests fill the two and then
 * compare the manager's answers with them. The state is static; InventoryState is created for each
 * test and disposed after it. The rules that matter most are that the adds keep keys unique over
 * both lists, and that an owned trailer wins a lookup.
 */
using System.Text.RegularExpressions;
using Engine.Logging;
using Game.Core;
using Game.Garage;

namespace Game.Tests.Garage;

public sealed class ReboqueInventoryManagerTests : IDisposable
{
    /// <summary>
    /// The usual text form of a GUID in lowercase, 8-4-4-4-12 hex digits. It is anchored at both
    /// ends, so a prefix such as the company one would fail.
    /// </summary>
    private static readonly Regex GuidText = new("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$");
    private static readonly Regex CompanyKey = new("^RANDOM_TRAILER_[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$");

    private readonly InventoryState state = new();

    public void Dispose() => state.Dispose();

    /// <summary>
    /// Read through the game data at each use, not stored, so the tests see whichever list is
    /// current.
    /// </summary>
    private static List<ReboqueItemInventory> Owned => GameDataContent.gameData.vehicleInventory.reboques;

    private static List<ReboqueItemInventory> Lent => GameDataContent.tempGameData.vehicleInventory.reboquesEmpresa;

    [Fact]
    public void AddingFromTheCatalogueMakesAnOwnedTrailerWithAFreshKey()
    {
        var trailer = ReboqueInventoryManager.AddReboqueFromScriptable(new ReboqueDataSO { reboqueSOKey = "CARRETA_SIDER_3E" });

        // Assert.Single returns the one element, so this checks both the count and that the
        // returned object is the stored one.
        Assert.Same(trailer, Assert.Single(Owned));
        Assert.Equal(("CARRETA_SIDER_3E", true), (trailer.scriptableObjectKey, trailer.isPlayerInventory));
        Assert.Matches(GuidText, trailer.saveKey!);
        Assert.NotNull(trailer.customizationData);
    }

    /// <summary>
    /// Null, empty and both taken keys lead to a new GUID. The "lent" case shows that a clash in
    /// the other list counts too; "unique" is free and stays.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("owned", false)]
    [InlineData("lent", false)]
    [InlineData("unique", true)]
    public void AnOwnedTrailerKeepsItsKeyUnlessAnOwnedOrALentTrailerHasIt(string? key, bool kept)
    {
        ReboqueInventoryManager.AddReboque(InventoryState.Trailer("owned"));
        ReboqueInventoryManager.AddReboqueEmpresa(InventoryState.Trailer("lent"));

        var added = ReboqueInventoryManager.AddReboque(InventoryState.Trailer(key));

        if (kept) Assert.Equal(key, added.saveKey);
        else Assert.Matches(GuidText, added.saveKey!);
        Assert.True(added.isPlayerInventory);
        // Looking the trailer up by its final key shows that a replaced key is the one the
        // inventory knows it by.
        Assert.Same(added, ReboqueInventoryManager.GetReboque(added.saveKey));
    }

    /// <summary>
    /// The same key cases as for owned trailers, but a replaced key gets the RANDOM_TRAILER_ prefix
    /// before its GUID.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("owned", false)]
    [InlineData("lent", false)]
    [InlineData("unique", true)]
    public void ALentTrailerGetsACompanyKeyUnlessItsOwnIsFree(string? key, bool kept)
    {
        ReboqueInventoryManager.AddReboque(InventoryState.Trailer("owned"));
        ReboqueInventoryManager.AddReboqueEmpresa(InventoryState.Trailer("lent"));
        var record = InventoryState.Trailer(key);

        var added = ReboqueInventoryManager.AddReboqueEmpresa(record);

        Assert.Same(record, added);
        // The record passed in is stored itself, at the end of the list, so its key is changed in
        // place.
        Assert.Same(record, Lent[^1]);
        if (kept) Assert.Equal(key, added.saveKey);
        else Assert.Matches(CompanyKey, added.saveKey!);
        Assert.False(added.isPlayerInventory);
        Assert.Single(Owned);
    }

    [Fact]
    public void LookupsTryOwnedTrailersFirstAndRemovalTouchesOnlyThem()
    {
        var owned = ReboqueInventoryManager.AddReboque(InventoryState.Trailer("shared"));
        // The adds never give two trailers one key; the lookups keep their order for lists filled otherwise.
        var lent = InventoryState.Trailer("shared", "CARRETA_TANQUE_3E");
        // Added to the list directly, since AddReboqueEmpresa would replace the taken key and the
        // two would no longer share one.
        Lent.Add(lent);

        Assert.Same(owned, ReboqueInventoryManager.GetReboque("shared"));
        Assert.Same(owned, ReboqueInventoryManager.GetReboque(0));
        Assert.Equal((true, true, true), (ReboqueInventoryManager.ExistReboque("shared"), ReboqueInventoryManager.ExistReboqueEmpresa("shared"), ReboqueInventoryManager.ExistAnyReboque("shared")));
        // The model lookup covers owned trailers alone: the tanker exists as a lent trailer and is
        // still not found.
        Assert.False(ReboqueInventoryManager.ExistReboqueBySO("CARRETA_TANQUE_3E"));
        Assert.True(ReboqueInventoryManager.ExistReboqueBySO("CARRETA_BAU_3E"));

        ReboqueInventoryManager.RemoveReboque("shared");
        Assert.Empty(Owned);
        // With the owned trailer gone, the same key now falls through to the lent one.
        Assert.Same(lent, ReboqueInventoryManager.GetReboque("shared"));

        // The key now matches just a lent trailer, so this second removal must change nothing.
        // SavedReboquesCount stays at 0 because it leaves lent trailers out.
        ReboqueInventoryManager.RemoveReboque("shared");
        Assert.Same(lent, Assert.Single(Lent));
        Assert.Equal(0, ReboqueInventoryManager.SavedReboquesCount);
    }

    /// <summary>
    /// Selection starts at "owned-1". Known keys from either list replace it, and null or empty
    /// clears it and is stored as given. "unknown" is refused: the old selection stays and an error
    /// is logged.
    /// </summary>
    [Theory]
    [InlineData("owned-2", "owned-2", false)]
    [InlineData("lent", "lent", false)]
    [InlineData("", "", false)]
    [InlineData(null, null, false)]
    [InlineData("unknown", "owned-1", true)]
    public void SelectingATrailerTakesAKnownKeyOrClearsWithAnEmptyOne(string? key, string? expected, bool refused)
    {
        ReboqueInventoryManager.AddReboque(InventoryState.Trailer("owned-1"));
        ReboqueInventoryManager.AddReboque(InventoryState.Trailer("owned-2"));
        ReboqueInventoryManager.AddReboqueEmpresa(InventoryState.Trailer("lent"));
        ReboqueInventoryManager.SetPlayerSelectedReboque("owned-1");
        // Opened after the set-up, so the log holds just what the call under test writes.
        using var log = new LogCapture();

        ReboqueInventoryManager.SetPlayerSelectedReboque(key);

        Assert.Equal(expected, ReboqueInventoryManager.SelectedReboqueKey);
        Assert.Equal(refused, log.Entries.Any(e => e.Level == LogLevel.Error &&
            e.Message == "#Reboque Inventory Manager# Não existe nenhum reboque no inventário com a chave [" + key + "]"));
        Assert.Equal(!string.IsNullOrEmpty(expected), ReboqueInventoryManager.HasPlayerSelectedReboque());
        Assert.Equal(expected is null or "" ? null : expected, ReboqueInventoryManager.GetPlayerSelectedReboque()?.saveKey);
    }

    /// <summary>
    /// The lent trailer's key is accepted and stored, yet it does not count as a selection while
    /// the owned list is empty. With owned trailers present the same kind of key does count, as the
    /// test above shows.
    /// </summary>
    [Fact]
    public void WithoutOwnedTrailersNoTrailerCountsAsSelected()
    {
        ReboqueInventoryManager.AddReboqueEmpresa(InventoryState.Trailer("lent"));
        ReboqueInventoryManager.SetPlayerSelectedReboque("lent");

        Assert.Equal("lent", ReboqueInventoryManager.SelectedReboqueKey);
        Assert.False(ReboqueInventoryManager.HasPlayerSelectedReboque());
        Assert.Null(ReboqueInventoryManager.GetPlayerSelectedReboque());
    }

    [Fact]
    public void TheSelectedIndexIsThePlaceInTheOwnedList()
    {
        // With nothing owned and nothing selected the index is 0, not -1, so 0 alone does not
        // prove that a first trailer exists.
        Assert.Equal(0, ReboqueInventoryManager.GetPlayerSelectedReboqueIndex());
        foreach (var key in new[] { "a", "b", "c" }) ReboqueInventoryManager.AddReboque(InventoryState.Trailer(key));
        ReboqueInventoryManager.AddReboqueEmpresa(InventoryState.Trailer("lent"));

        ReboqueInventoryManager.SetPlayerSelectedReboque("c");
        Assert.Equal(2, ReboqueInventoryManager.GetPlayerSelectedReboqueIndex());
        ReboqueInventoryManager.SetPlayerSelectedReboque("lent");
        // A selected lent trailer has no place in the owned list, which gives -1. Callers have to
        // handle that before using the result as an index.
        Assert.Equal(-1, ReboqueInventoryManager.GetPlayerSelectedReboqueIndex());
        ReboqueInventoryManager.SetPlayerSelectedReboque("");
        // Clearing the selection gives 0 again, the same answer as for selecting "a".
        Assert.Equal(0, ReboqueInventoryManager.GetPlayerSelectedReboqueIndex());
    }
}
