/*
 * Checks how a trailer's record is read from JSON, written back and changed. LoadFromGameServer
 * takes the text and a flag that says whether the reader owns the trailer; the owner gets the
 * saved record with the same key, others the one sent. Bad text must leave the earlier record in
 * place. The fields set up a booted game first, as the component and the inventory manager are
 * used inside it.
 */
using Engine.Logging;
using Engine.Objects;
using Game.Core;
using Game.Garage;
using Game.Vehicles.Trailer;

namespace Game.Tests.Trailers;

/// <summary>The trailer record as another player's JSON: read with care, the owner's own saved record preferred.</summary>
public sealed class TrailerObjectDataTests : IDisposable
{
    private readonly GameTestWorld game = new GameTestWorld().Boot();
    private readonly LogCapture log = new();
    private readonly TrailerObjectData data = new GameObject("trailer").AddComponent<TrailerObjectData>();

    public void Dispose()
    {
        log.Dispose();
        game.Dispose();
    }

    /// <summary>
    /// Broken syntax, an array in place of an object, a JSON null, and a text whose digits alone
    /// fill the length limit, so the whole exceeds it.
    /// </summary>
    public static TheoryData<string> BadPayloads => new()
    {
        "{ not json",
        "[1, 2, 3]",
        "null",
        "{\"saveKey\": " + new string('9', TrailerObjectData.MaxJsonLength) + "}",
    };

    [Theory]
    [MemberData(nameof(BadPayloads))]
    public void ABadPayloadIsLoggedAndIgnored(string json)
    {
        // Loads a good record first, so the test can tell an ignored payload from one that cleared
        // the data.
        data.LoadFromGameServer("{\"saveKey\":\"before\",\"scriptableObjectKey\":\"CARRETA_BAU_3E\"}", false);
        int loaded = 0;
        // Subscribed after the good load, so the count covers only the bad payload.
        data.OnDataLoaded += _ => loaded++;

        data.LoadFromGameServer(json, false);

        Assert.Equal(0, loaded);
        Assert.Equal("before", data.saveKey);
        Assert.True(log.Contains("[TrailerObjectData] Dados do reboque ignorados"));
    }

    [Fact]
    public void TheOwnerPrefersItsSavedRecordAndOthersTakeTheOneSent()
    {
        var saved = ReboqueInventoryManager.AddReboqueFromScriptable(TestTrailers.Entry(TestTrailers.Box));
        // Same key as the saved record but a different customization, which shows whose version
        // was taken.
        var json = "{\"saveKey\":\"" + saved.saveKey + "\",\"scriptableObjectKey\":\"CARRETA_BAU_3E\",\"customizationJson\":\"remote\"}";

        data.LoadFromGameServer(json, true);
        // By reference: the owner must work on the inventory's own record, so later changes reach
        // the save.
        Assert.Same(saved, data.data);

        data.LoadFromGameServer(json, false);
        Assert.NotSame(saved, data.data);
        Assert.Equal("remote", data.data!.customizationJson);
    }

    [Fact]
    public void TheRecordTravelsAsJsonAndComesBackWhole()
    {
        data.LoadFromLocalData(new ReboqueItemInventory { saveKey = "k1", scriptableObjectKey = TestTrailers.Box, customizationJson = "{}" });
        var other = new GameObject("copy").AddComponent<TrailerObjectData>();

        other.LoadFromGameServer(data.ToJson(), false);

        // Compares all three fields as one tuple, so a field lost on the way fails the test.
        Assert.Equal(("k1", TestTrailers.Box, "{}"), (other.saveKey, other.data!.scriptableObjectKey, other.data.customizationJson));
    }

    [Fact]
    public void ACustomizationForATrailerNotInTheSaveIsKeptOnTheRecordAndReported()
    {
        // No inventory record has this key, so the change can only be kept on the component's own
        // record, and a log entry reports it.
        data.LoadFromLocalData(new ReboqueItemInventory { saveKey = "not-saved" });

        data.SaveCustomizationToInventory("{\"a\":1}");

        Assert.Equal("{\"a\":1}", data.data!.customizationJson);
        Assert.True(log.Contains("Reboque nao encontrado no save game"));
    }
}
