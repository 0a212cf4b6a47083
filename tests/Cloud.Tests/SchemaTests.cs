/*
 * Migrates a database to version 1, writes a lobby there and then migrates to the latest version,
 * so a row stored under the older schema must stay readable.
 */
using Cloud.Data;
using Cloud.Lobbies;
using Cloud.Tests.Support;

namespace Cloud.Tests;

public sealed class SchemaTests
{
    public static TheoryData<string> Backends => Support.Backends.All;

    [Theory]
    [MemberData(nameof(Backends))]
    public void AnOlderDatabaseIsBroughtUpToDateKeepingItsRows(string backend)
    {
        using var db = Support.Backends.Open(backend, migrate: false);
        Assert.Equal(1, Schema.Migrate(db.Database, upTo: 1));
        var lobby = new LobbyStore(db.Database, new ManualClock()).Create("p_host", "Antiga", 4, false, null);

        Assert.Equal(Schema.LatestVersion, Schema.Migrate(db.Database));
        // Running it again on an up-to-date database must succeed and return the same version.
        Assert.Equal(Schema.LatestVersion, Schema.Migrate(db.Database));

        Assert.Equal(Schema.LatestVersion, Schema.Version(db.Database));
        Assert.Equal("Antiga", new LobbyStore(db.Database, new ManualClock()).Get(lobby.Id, "p_host").Name);
    }
}
