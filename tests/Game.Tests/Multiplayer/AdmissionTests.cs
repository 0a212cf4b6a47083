/*
 * Checks who the server lets into a room, what a refused client is told, and what happens to its
 * connection and seat. Each test starts a server through RoomHarness, connects clients and steps
 * the world until a condition holds, since answers arrive only as the simulation advances.
 * ConnectGameClient exercises the game's own client with its popup and status, while
 * ConnectScripted sends exactly the requests it is given and collects the responses. The outcome
 * is then read from the responses, the log, the server's client list and the room's players and
 * seats. A player record disappears when its connection drops, but the seat stays for a time and
 * keeps the id reserved.
 */
using Engine.App;
using Engine.Objects;
using Game.Core;
using Game.Multiplayer;
using Net;
using Net.Connections;

namespace Game.Tests.Multiplayer;

public sealed class AdmissionTests : IDisposable
{
    private readonly RoomHarness room = new();

    public void Dispose() => room.Dispose();

    private static PopupUI Popup => ServiceLocator.Get<PopupUI>();

    [Fact]
    public void AFullRoomRefusesTheNextPlayerWithTheReasonInThePopup()
    {
        room.StartServer(maxPlayers: 1);
        room.Connect("Ana", "uid-ana");
        // The handler is attached before connecting, so the answer cannot slip past it.
        var responses = new List<(bool, string?)>();
        RoomHarness.GameClient.GetComponent<GameAuthenticator>()!.OnClientAuthenticationResponse += (ok, message) => responses.Add((ok, message));

        room.ConnectGameClient("Bruno", "uid-bruno");
        room.StepUntil(() => responses.Count == 1, "the refusal");
        // Taken once the refusal has arrived, so the difference below measures only the popup's
        // delay.
        float refusedAt = Engine.Timing.Time.TimeSinceStart;
        room.StepUntil(() => Popup.messageText!.Content.Length > 0, "the popup");

        Assert.Equal((false, GameAuthenticator.RoomFullMessage), responses[0]);
        Assert.Equal("Falha na Conexão", Popup.titleText!.Content);
        Assert.Equal("Não foi possível conectar ao servidor.\nMotivo: Limite de jogadores atingido", Popup.messageText!.Content);
        // The margins, 0.05 s below and 0.1 s above, absorb the coarseness of stepping time.
        Assert.InRange(Engine.Timing.Time.TimeSinceStart - refusedAt, ClientDisconnectHandler.PopupDelay - 0.05f, ClientDisconnectHandler.PopupDelay + 0.1f);
        Assert.Equal(ClientStatus.AuthenticationFailed, ClientConnectionManager.currentClientStatus);
        // The refusal is sent first and the connection dropped afterwards, so this needs its own
        // wait. The client that remains is Ana.
        room.StepUntil(() => room.Server!.ServerManager.Clients.Count == 1, "the refused connection dropped");
        Assert.Single(room.Room.players);
    }

    [Fact]
    public void AWrongPasswordIsRefusedWithItsReason()
    {
        room.StartServer(password: "Certa-123");

        // Differs from the server's password only in the case of its first letter.
        room.ConnectGameClient("Ana", "uid-ana", password: "certa-123");
        room.StepUntil(() => Popup.messageText!.Content.Length > 0, "the popup");

        Assert.Equal("Não foi possível conectar ao servidor.\nMotivo: Senha do servidor incorreta", Popup.messageText!.Content);
        Assert.Equal("Senha do servidor incorreta", RoomHarness.GameClient.GetComponent<ClientDisconnectHandler>()!.lastDisconnectReason);
        // Neither the required password nor the mistyped one may reach the log.
        Assert.False(room.Log.Contains("Certa-123"));
        Assert.False(room.Log.Contains("certa-123"));
    }

    /// <summary>
    /// Null and empty are different passwords here: each matches itself but not the other. Case and
    /// a trailing space count as well, so nothing is trimmed or folded before comparing.
    /// </summary>
    public static TheoryData<string?, string?, bool> Passwords => new()
    {
        { "", "", true },
        { "segredo", "segredo", true },
        { null, null, true },
        { "", null, false },
        { null, "", false },
        { "segredo", "Segredo", false },
        { "segredo", "segredo ", false },
    };

    [Theory]
    [MemberData(nameof(Passwords))]
    public void ThePasswordMustMatchExactly(string? required, string? sent, bool passes)
    {
        room.StartServer(password: "unused");
        // Writes the field directly so that null and empty reach the comparison as they are. It
        // has to happen before the client connects, because the check reads this value.
        room.Server!.GetComponent<GameAuthenticator>()!._serverPassword = required;

        var (_, client) = room.ConnectScripted("Ana", RoomHarness.Request("Ana", "uid-ana") with { Password = sent });
        room.StepUntil(() => client.Responses.Count == 1, "the answer");

        Assert.Equal(passes, client.Responses[0].Success);
        Assert.Equal(passes ? GameAuthenticator.PassedMessage : GameAuthenticator.WrongPasswordMessage, client.Responses[0].Message);
    }

    [Fact]
    public void AClientAndAServerThatNeverSetAPasswordMatch()
    {
        room.StartServer();

        var client = room.Connect("Ana", "uid-ana");

        Assert.True(client.ClientManager.Connection!.IsAuthenticated);
        // Neither side was given a password, so both must have ended up with the room's default
        // for the check to pass.
        Assert.Equal(RoomSettings.Current.defaultRoomPassword, client.GetComponent<GameAuthenticator>()!._serverPassword);
        Assert.Equal(8, RoomSettings.Current.defaultRoomPassword.Length);
        Assert.False(room.Log.Contains(RoomSettings.Current.defaultRoomPassword));
    }

    /// <summary>
    /// The reserved id is matched without regard to case, surrounding whitespace or invisible
    /// characters, so " Server " and "Ser", U+200B, "ver" are refused, while "Serv er" passes
    /// because an inner space is kept. The rule covers ids only: a player may be named "Server".
    /// Control characters are refused in both name and id, but U+202E in a name or U+200B in an
    /// ordinary id is let through. The longest case is one character over the limit.
    /// </summary>
    public static TheoryData<string, string?, bool> Identities => new()
    {
        { "Ana", null, false },
        { "Ana", "", false },
        { "Ana", "   ", false },
        { "Ana", new string('x', GameAuthenticator.MaxIdentityLength + 1), false },
        { "Ana", GameAuthenticator.ReservedUserId, false },
        { "Ana", "server", false },
        { "Ana", "SERVER", false },
        { "Ana", " Server ", false },
        { "Ana", "Server\u00A0", false },
        { "Ana", "Ser\u200Bver", false },
        { "Ana", "\uFEFFServer", false },
        { "Ana", "S\u00ADerver\u2060", false },
        { "Ana", "uid-ana\n", false },
        { "Ana", "uid\u0000ana", false },
        { "Ana", "uid\u0085ana", false },
        { "Ana\r\n[NET AUTENTICATOR] forged", "uid-ana", false },
        { "\u001B[31mAna", "uid-ana", false },
        { "Ana", "Servers", true },
        { "Ana", "Serv er", true },
        { "Server", "uid-ana", true },
        { "Ana\u202Eanu", "uid-\u200Bana", true },
    };

    [Theory]
    [MemberData(nameof(Identities))]
    public void AnEmptyReservedOrControlCharacterIdentityIsRefused(string name, string? uid, bool passes)
    {
        room.StartServer();

        var (_, client) = room.ConnectScripted("Client", RoomHarness.Request(name, uid));
        room.StepUntil(() => client.Responses.Count == 1, "the answer");

        Assert.Equal(passes ? GameAuthenticator.PassedMessage : GameAuthenticator.InvalidIdentityMessage, client.Responses[0].Message);
        Assert.Equal(passes, client.Responses[0].Success);
        // Only a refused client is dropped; for an admitted one this wait would never be met.
        if (!passes) room.StepUntil(() => room.Server!.ServerManager.Clients.Count == 0, "the refused connection dropped");
    }

    /// <summary>
    /// Such characters are allowed in a name or id, so the log has to make them visible; otherwise
    /// U+202E could reverse the text that follows it in a line.
    /// </summary>
    [Fact]
    public void LogLinesEscapeTheInvisibleCharactersOfANameAndId()
    {
        room.StartServer();

        var (_, client) = room.ConnectScripted("Client", RoomHarness.Request("Ana\u202Eanu\\", "uid-\u200Bana"));
        room.StepUntil(() => room.Room.players.Count == 1, "the player seated");

        var lines = room.Log.Messages.Where(m => m.Contains("uid-", StringComparison.Ordinal)).ToArray();
        // Without this, the next check would pass on an empty list and prove nothing.
        Assert.NotEmpty(lines);
        Assert.DoesNotContain(lines, line => line.Contains('\u202E') || line.Contains('\u200B'));
        // The name ends in one backslash and the log shows two. Doubling it keeps a typed
        // backslash sequence distinguishable from a character that was escaped.
        Assert.True(room.Log.Contains("autenticado com sucesso como Ana\\u202Eanu\\\\ uid: uid-\\u200Bana"));
        Assert.True(room.Log.Contains("SERVER Registrando client Ana\\u202Eanu\\\\ id: uid-\\u200Bana"));
        Assert.True(client.Responses[0].Success);
    }

    /// <summary>
    /// The password is judged before the number of seats, so a client with a wrong or missing
    /// password gets the password message even though the room is full.
    /// </summary>
    [Theory]
    [InlineData("certa", GameAuthenticator.RoomFullMessage)]
    [InlineData("errada", GameAuthenticator.WrongPasswordMessage)]
    [InlineData(null, GameAuthenticator.WrongPasswordMessage)]
    public void AFullRoomTellsOnlyAClientWithThePasswordThatItIsFull(string? password, string reason)
    {
        room.StartServer(maxPlayers: 1, password: "certa");
        room.Connect("Ana", "uid-ana", password: "certa");

        var (_, client) = room.ConnectScripted("Bruno", RoomHarness.Request("Bruno", "uid-bruno") with { Password = password });
        room.StepUntil(() => client.Responses.Count == 1, "the answer");

        Assert.Equal((false, reason), (client.Responses[0].Success, client.Responses[0].Message));
    }

    [Fact]
    public void AClientOfAnotherVersionIsRefusedWithTheServersVersion()
    {
        room.StartServer();

        var (_, client) = room.ConnectScripted("Ana", RoomHarness.Request("Ana", "uid-ana") with { Version = "0.0.1-old" });
        room.StepUntil(() => client.Responses.Count == 1, "the answer");

        Assert.False(client.Responses[0].Success);
        // The message names the server's version, not the client's, so the player knows which one
        // to get.
        Assert.Equal($"Versão do jogo diferente da do servidor ({Application.Version}). Atualize o jogo.", client.Responses[0].Message);
    }

    [Fact]
    public void ASecondRequestEndsTheConnectionWithoutASecondAnswer()
    {
        room.StartServer();
        var request = RoomHarness.Request("Ana", "uid-ana");

        // Both requests are queued on one connection, so the second reaches a server that has
        // already seen the first.
        var (client, authenticator) = room.ConnectScripted("Ana", request, request);
        room.StepUntil(() => room.Log.Contains("pediu autenticação de novo"), "the second request refused");
        room.StepUntil(() => client.ClientManager.State == Net.Transporting.LocalConnectionState.Stopped, "the connection ended");

        // Zero is allowed too, because the connection may end before the first answer gets
        // through.
        Assert.True(authenticator.Responses.Count <= 1);
        Assert.Empty(room.Room.players);
    }

    [Fact]
    public void AConnectionThatNeverAsksIsDroppedAfterAFewSeconds()
    {
        room.StartServer();

        // No request is passed, so the connection opens and then stays silent.
        room.ConnectScripted("Silent");
        // This wait must come first: the count is also zero before the client arrives, and the
        // next wait would otherwise pass at once.
        room.StepUntil(() => room.Server!.ServerManager.Clients.Count == 1, "the silent connection");
        room.StepUntil(() => room.Server!.ServerManager.Clients.Count == 0, "the silent connection dropped");

        Assert.True(room.Log.Contains($"did not authenticate within {GameAuthenticator.RequestTimeout:0.#} s"));
    }

    [Fact]
    public void AResultForAConnectionThatLeftIsSkipped()
    {
        room.StartServer();
        var authenticator = room.Server!.GetComponent<GameAuthenticator>()!;
        // Disconnects the client inside the success event, which puts its departure between being
        // accepted and the result being handed on.
        authenticator.OnRemoteClientSuccessAuth += (conn, _) => conn.Disconnect(true);
        var results = new List<bool>();
        authenticator.OnAuthenticationResult += (_, passed) => results.Add(passed);

        room.ConnectScripted("Ana", RoomHarness.Request("Ana", "uid-ana"));
        room.StepUntil(() => room.Log.Contains("saiu antes do resultado da autenticação"), "the skipped result");

        // The result event must not fire even with false: a connection that has gone gets no
        // result at all.
        Assert.Empty(results);
        Assert.Empty(room.Room.players);
    }

    [Fact]
    public void TheRoomSeatsTheNameAndIdTheConnectionWasAdmittedWith()
    {
        room.StartServer();
        // Server and clients share this static user data in the test process. Changing it exposes
        // any code that seats a player from it instead of from the connection's own request.
        GameDataContent.gameData.user.UserName = "Someone Else";
        GameDataContent.gameData.user.UserUID = "uid-someone-else";

        var ana = room.Connect("Ana", "uid-ana");
        var bruno = room.Connect("Bruno", "uid-bruno");
        var anaPlayer = room.ServerSideOf(ana).FirstObject!.GetComponent<PlayerClient>()!;
        var brunoPlayer = room.ServerSideOf(bruno).FirstObject!.GetComponent<PlayerClient>()!;
        // The synced names are null until the server publishes them, so comparing earlier would
        // fail for timing alone.
        room.StepUntil(() => anaPlayer.SyncUserName.Value is not null && brunoPlayer.SyncUserName.Value is not null, "the published names");

        Assert.Equal(("Ana", "uid-ana"), (anaPlayer.SyncUserName.Value, anaPlayer.SyncUserUID.Value));
        Assert.Equal(("Bruno", "uid-bruno"), (brunoPlayer.SyncUserName.Value, brunoPlayer.SyncUserUID.Value));
        var record = room.Room.players[room.ServerSideOf(ana)];
        // A newly seated player has an empty scene name and a null status; the version is the one
        // sent with the request.
        Assert.Equal(("Ana", "uid-ana", "", Application.Version, (string?)null), (record.PlayerName, record.PlayerUID, record.localScene, record.Version, record.status));
        Assert.True(room.Log.Contains("[Player Client] Client name: (Ana) network id: "));
    }

    [Fact]
    public void RequestsThatArriveBeforeTheRoomWaitForIt()
    {
        var server = room.StartServer();
        // Kept from before the unload, to show later that the room which answers is not this one.
        var roomObject = room.Room.NetworkObject!;
        server.SceneManager.UnloadGlobalScenes(Content.NetworkScene.Name);
        room.StepUntil(() => RoomMultiplayerManager.ServerRoomOf(server) is null, "the room gone");

        var (_, client) = room.ConnectScripted("Ana", RoomHarness.Request("Ana", "uid-ana"));
        room.StepUntil(() => room.Log.Contains("aguarda a sala ser carregada"), "the waiting request");
        // Half a second of silence shows the request is being held, not merely slow to be
        // answered.
        room.StepSeconds(0.5f);
        Assert.Empty(client.Responses);
        server.SceneManager.LoadGlobalScenes(new Net.Scenes.SceneLoadData(Content.NetworkScene.Name));
        room.StepUntil(() => client.Responses.Count == 1, "the answer once the room is there");

        Assert.True(client.Responses[0].Success);
        // The old room object stays dead, so the waiting request was served by the newly loaded
        // one.
        Assert.False(roomObject.IsAlive());
        room.StepUntil(() => room.Room.players.Count == 1, "the player in the new room");
    }

    private const string AnasInstall = "instalacao-da-ana";

    /// <summary>
    /// The install secret decides, not whether Ana is still online: her own secret takes the id
    /// over in both situations, while another secret or none is refused in both.
    /// </summary>
    [Theory]
    [InlineData(false, "someone-else", false)]
    [InlineData(false, null, false)]
    [InlineData(false, "", false)]
    [InlineData(false, AnasInstall, true)]
    [InlineData(true, "someone-else", false)]
    [InlineData(true, null, false)]
    [InlineData(true, AnasInstall, true)]
    public void AnAdmittedPlayersIdIsTakenOverOnlyByTheSameInstall(bool anaDropped, string? secret, bool admitted)
    {
        room.StartServer();
        var ana = room.Connect("Ana", "uid-ana", installSecret: AnasInstall);
        var anaOnServer = room.ServerSideOf(ana);
        if (anaDropped)
        {
            ana.ClientManager.StopConnection();
            // Only the player record goes away; the entry in PlayerSeats remains and still guards
            // the id.
            room.StepUntil(() => room.Room.players.Count == 0, "Ana's record gone, her seat kept");
        }

        var (_, client) = room.ConnectScripted("Other", RoomHarness.Request("Ana", "uid-ana") with { InstallSecret = secret });
        room.StepUntil(() => client.Responses.Count == 1, "the answer");

        Assert.Equal(admitted ? GameAuthenticator.PassedMessage : GameAuthenticator.AlreadyInTheRoomMessage, client.Responses[0].Message);
        if (admitted)
        {
            // A count of one is already true while the old connection holds the seat, so the wait
            // also requires that connection to be gone from the list.
            room.StepUntil(() => room.Room.players.Count == 1 && !room.Room.players.ContainsKey(anaOnServer), "the same install seated once");
            Assert.False(anaOnServer.IsActive);
            return;
        }
        // Gives a wrongful takeover time to show before the state is checked.
        room.StepSeconds(0.5f);
        // A refused attempt changes nothing: Ana stays connected if she was, and her seat still
        // points to her old connection even after she dropped.
        Assert.Equal(!anaDropped, anaOnServer.IsActive);
        Assert.Equal(anaDropped ? 0 : 1, room.Room.players.Count);
        Assert.Equal(anaOnServer, room.Room.PlayerSeats["uid-ana"].Connection);
    }

    [Fact]
    public void OnceAKeptSeatExpiresItsIdIsFreeForAnotherInstall()
    {
        room.StartServer();
        var ana = room.Connect("Ana", "uid-ana", installSecret: AnasInstall);
        ana.ClientManager.StopConnection();
        room.StepUntil(() => room.Room.players.Count == 0, "Ana dropped");
        var dropped = room.Room.PlayerSeats["uid-ana"].DisconnectedTime;
        // Moves the room's clock to exactly the end of the keeping time instead of waiting for it.
        // The admission below therefore also shows that a seat expires at the limit itself, not
        // just after it.
        room.Room.UtcNow = () => dropped.AddSeconds(RoomMultiplayerManager.SeatKeptSeconds);
        room.Room.RemoveExpiredSeats();

        // The same id with a different secret, which would be refused while the seat was kept.
        var (_, client) = room.ConnectScripted("Other", RoomHarness.Request("Ana", "uid-ana") with { InstallSecret = "someone-else" });
        room.StepUntil(() => client.Responses.Count == 1, "the answer");

        Assert.True(client.Responses[0].Success);
    }

    [Fact]
    public void TheServerKeepsOnlyTheHashOfTheInstallSecretAndNoLogShowsIt()
    {
        room.StartServer();

        room.ConnectGameClient("Ana", "uid-ana");
        room.StepUntil(() => room.Room.players.Count == 1, "Ana seated");

        string secret = Engine.Storage.Preferences.GetString(InstallSecretStore.PreferencesKey);
        Assert.Equal(43, secret.Length);
        // Loading again returns the stored value, so an install keeps one identity across calls.
        Assert.Equal(secret, InstallSecretStore.Load());
        // The server's copy is the SHA-256 of the secret's UTF-8 bytes; changing the encoding or
        // hash on one side would stop players from reclaiming their seats.
        Assert.Equal(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(secret)), room.Room.PlayerSeats["uid-ana"].InstallHash);
        Assert.False(room.Log.Contains(secret));
        // The text describing a connection's data is checked separately, since it could show the
        // secret even when no log line has used it yet.
        Assert.DoesNotContain(secret, ClientAuthData.Describe(room.Room.players.Keys.Single().CustomData));
        Assert.Contains(secret, File.ReadAllText(Path.Combine(room.Game.DataPath, Engine.Storage.Preferences.FileName)));
    }

    [Fact]
    public void ADamagedInstallSecretIsReplacedByANewOneThatLasts()
    {
        // Five characters instead of 43, so the stored value cannot be a valid secret.
        Engine.Storage.Preferences.SetString(InstallSecretStore.PreferencesKey, "curto");

        string made = InstallSecretStore.Load();

        Assert.NotEqual("curto", made);
        // The replacement has to be saved, not just returned; otherwise each load would make
        // another one and the player could not prove ownership of a seat.
        Assert.Equal(made, InstallSecretStore.Load());
        Assert.Matches("^[A-Za-z0-9_-]{43}$", made);
    }

    [Fact]
    public void AKickedClientWinsItsKeptSeatBackInAFullRoomWhileAnotherInstallCannotTakeIt()
    {
        room.StartServer(maxPlayers: 1);
        int reconnected = 0;
        // Attached before the first connection; the count must be exactly one, so a client that
        // reconnects twice fails the wait below.
        ClientConnectionManager.OnReconnected += () => reconnected++;
        room.ConnectGameClient("Ana", "uid-ana");
        room.StepUntil(() => ClientConnectionManager.currentClientStatus == ClientStatus.InGame && room.Room.players.Count == 1, "Ana in game");

        // Dropped from the server's side. The test never connects Ana again, so her return comes
        // from the game client's own reconnecting.
        room.ServerSideOf(RoomHarness.GameClient).Disconnect(true);
        // The other install asks for the same id while Ana is out, competing for the only seat.
        var (_, other) = room.ConnectScripted("Other", RoomHarness.Request("Ana", "uid-ana") with { InstallSecret = "someone-else" });
        room.StepUntil(() => other.Responses.Count == 1, "the other install's answer");
        room.StepUntil(() => reconnected == 1 && room.Room.players.Count == 1, "Ana back in her seat");

        // The reason is the occupied id and not the full room, although the room has a single
        // place.
        Assert.Equal((false, GameAuthenticator.AlreadyInTheRoomMessage), (other.Responses[0].Success, other.Responses[0].Message));
        Assert.Equal("Ana", room.Room.players.Values.Single().PlayerName);
        Assert.Equal(ClientStatus.InGame, ClientConnectionManager.currentClientStatus);
    }
}
