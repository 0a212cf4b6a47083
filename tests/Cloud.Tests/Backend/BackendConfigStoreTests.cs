/*
 * Tests the store of the operator's settings: maintenance, the rules per app version and the
 * game-version record. Write replaces the whole configuration, while VersionFor, GameVersion and
 * Read each answer from what is stored. A fresh database already answers with defaults, and the
 * refusal test relies on them to show that a failed Write changed nothing.
 */
using Cloud.Backend;
using Cloud.Tests.Support;

namespace Cloud.Tests.Backend;

public sealed class BackendConfigStoreTests
{
    public static TheoryData<string> Backends => Support.Backends.All;

    /// <summary>
    /// A valid record. The refused cases change one field of it using a with expression, so each
    /// fails for a single reason.
    /// </summary>
    private static readonly GameVersionResponse Game = new("1.2.0", "Novas rotas", "7", "marvax");

    [Theory]
    [MemberData(nameof(Backends))]
    public void AFreshDatabaseAcceptsTheFirstAppVersionWithFreeRooms(string backend)
    {
        using var db = Support.Backends.Open(backend);
        var store = new BackendConfigStore(db.Database);

        // The maintenance message is filled in although maintenance is off, so a client must go by
        // the flag and not by the text.
        Assert.Equal(new ServerVersionResponse(false, "O Servidor está em manutenção. por favor, volte mais tarde.", "1.0.0", true), store.VersionFor("1.0.0"));
        Assert.False(store.VersionFor("0.9.0").Accepted);
        Assert.Equal("", store.VersionFor("0.9.0").ServerForClient);
        Assert.Equal(new GameVersionResponse("1.0.0", "", "0", "free"), store.GameVersion());
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public void TheOperatorsDataIsReplacedAsAWhole(string backend)
    {
        using var db = Support.Backends.Open(backend);
        var store = new BackendConfigStore(db.Database);
        // The versions are written newest first; Read below returns 1.0.0 before 1.1.0, so the
        // order is the store's and not the writer's.
        var config = new BackendConfig(true, "Voltamos às 18h",
            [new AppVersionRule("1.1.0", true, "25.12.11-13.48.11-UTC"), new AppVersionRule("1.0.0", false, "")], Game);

        store.Write(config);

        Assert.Equal(new ServerVersionResponse(true, "Voltamos às 18h", "25.12.11-13.48.11-UTC", true), store.VersionFor("1.1.0"));
        // Version 1.0.0 was accepted by the fresh defaults, so the refusal here shows that the
        // written rule took the default's place.
        Assert.Equal(new ServerVersionResponse(true, "Voltamos às 18h", "", false), store.VersionFor("1.0.0"));
        Assert.Equal(Game, store.GameVersion());
        var read = store.Read();
        Assert.Equal(["1.0.0", "1.1.0"], read.Versions.Select(v => v.AppVersion));
        Assert.Equal((true, "Voltamos às 18h"), (read.Maintenance, read.MaintenanceMessage));
    }

    /// <summary>
    /// The first value is a label for the failure message; the second is the configuration to
    /// refuse.
    /// </summary>
    public static TheoryData<string, BackendConfig> Refused => new()
    {
        { "a repeated app version", new BackendConfig(false, "", [new("1.0.0", true, "a"), new("1.0.0", false, "b")], Game) },
        { "an empty app version", new BackendConfig(false, "", [new("", true, "a")], Game) },
        { "a price that is not a whole number", new BackendConfig(false, "", [], Game with { MarvaxsCostPerRoom = "5 MX" }) },
        { "a negative price", new BackendConfig(false, "", [], Game with { MarvaxsCostPerRoom = "-5" }) },
        { "no latest version", new BackendConfig(false, "", [], Game with { LatestVersion = "" }) },
        { "no version list", new BackendConfig(false, "", null!, Game) },
        { "no game-version record", new BackendConfig(false, "", [], null!) },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void ABadConfigurationIsRefusedAndTheOldOneKept(string what, BackendConfig config)
    {
        using var db = Support.Backends.Open(Support.Backends.Sqlite);
        var store = new BackendConfigStore(db.Database);

        var refusal = Assert.Throws<ServiceException>(() => store.Write(config));

        // Assert.True is used in place of Assert.Equal because it takes a message, which names the
        // case that failed.
        Assert.True(refusal.Status == 400, what);
        Assert.True(store.VersionFor("1.0.0").Accepted);
        Assert.Equal("free", store.GameVersion().PriceTypeRoom);
    }
}
