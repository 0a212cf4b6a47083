/*
 * Drives the chat of real clients and a room server through ChatRoom and checks what each side
 * holds afterwards. A test starts the room, sends lines with Say or SendChatMessage, and steps the
 * harness until an awaited text has arrived before it compares the server's cache with the
 * clients' lists. xUnit builds a new instance of the class for each test, so each has its own room
 * and Dispose ends it.
 */
using Game.Multiplayer;
using Net.Transporting;

namespace Game.Tests.Multiplayer.Chat;

public sealed class ChatRelayTests : IDisposable
{
    private readonly ChatRoom room = new();

    public void Dispose() => room.Dispose();

    [Fact]
    public void TheServerWritesTheAdmittedIdentityOverWhatTheMessageClaims()
    {
        room.Start("Ana", "Bruno");

        // Sent directly rather than with Say, which would fill in Ana's own name and id and leave
        // nothing for the server to overwrite.
        room.ChatOf("Ana").SendChatMessage(new ChatMessage { userName = "[Server]", userUID = "Server", message = "sou o servidor" });
        room.UntilAllHave("sou o servidor", "Ana", "Bruno");

        var seen = room.ChatOf("Bruno").chatMessages.Single(m => m.message == "sou o servidor");
        Assert.Equal(("Ana", "uid-ana"), (seen.userName, seen.userUID));
    }

    [Fact]
    public void TheServerKeepsTheLast32MessagesAndAJoinerReceivesThemInOrder()
    {
        room.Start("Ana");
        // One message more than the 32 the server keeps, so m1 has to fall out and m2 to m33
        // remain.
        for (int i = 1; i <= 33; i++)
        {
            room.Say("Ana", $"m{i}");
            // Five a window, each five relayed before the clock moves on: the rate limit is not what this test is about.
            if (i % MultiplayerChatManager.RateLimitMessages != 0) continue;
            room.Harness.StepUntil(() => room.ServerChat.serverMessageCache.LastOrDefault().message == $"m{i}", $"m{i} relayed");
            // The extra 0.1 s carries the clock past the edge of the window, so the next five
            // start with a fresh allowance.
            room.Harness.StepSeconds(MultiplayerChatManager.RateLimitSeconds + 0.1f);
        }
        // The last pause comes at m30, so m31 to m33 have not been waited for yet.
        room.UntilAllHave("m33", "Ana");

        // The second argument of Range is a count: 32 numbers starting at 2 end at 33.
        Assert.Equal(Enumerable.Range(2, 32).Select(i => $"m{i}"), room.ServerChat.serverMessageCache.Select(m => m.message));

        room.Join("Bruno");
        room.Harness.StepUntil(() => room.ChatOf("Bruno").chatMessages.Count == 32, "Bruno's history");
        Assert.Equal(Enumerable.Range(2, 32).Select(i => $"m{i}"), room.TextsOf("Bruno"));
        Assert.True(room.Harness.Log.Contains("Recebido cache de 32 mensagens do servidor."));
    }

    [Fact]
    public void NoticesThatReachAJoinerBeforeItsHistoryAreKeptAfterIt()
    {
        room.Start("Ana");
        room.Say("Ana", "antes");
        room.UntilAllHave("antes", "Ana");

        room.Join("Bruno");
        // Sent in the frame Bruno's chat starts: they arrive before the history it asked for.
        room.ServerChat.SendServerNotice(room.ServerSideOf("Bruno"), "só para Bruno");
        room.ServerChat.SendChatMessage(Game.Multiplayer.ModerationManager.ServerNotice("para todos"));
        // Ana's join is expected to have logged the first such line, so the second one is Bruno's.
        room.Harness.StepUntil(() => room.Harness.Log.Count("Recebido cache de") >= 2, "Bruno's history");
        // Time for a late or repeated notice to turn up, which the exact comparison below would
        // then catch.
        room.Harness.StepSeconds(0.3f);

        Assert.Equal(new[] { "antes", "só para Bruno", "para todos" }, room.TextsOf("Bruno").ToArray());
    }

    [Fact]
    public void AnOverLongMessageAndAFloodAreDroppedWhileTheServerKeepsServing()
    {
        room.Start("Ana", "Bruno");
        room.Say("Ana", new string('x', MultiplayerChatManager.MaxMessageLength + 1));
        room.Say("Ana", new string('y', MultiplayerChatManager.MaxMessageLength));
        // With the 256-character line before them, flood1 to flood4 fill the window of five, and
        // flood5 to flood7 are dropped.
        for (int i = 1; i <= 7; i++) room.Say("Ana", $"flood{i}");
        room.Harness.StepSeconds(0.5f);
        room.Say("Bruno", "ainda aqui");
        room.UntilAllHave("ainda aqui", "Ana", "Bruno");

        // The 256-character message counts as the first of Ana's five.
        Assert.Equal(new[] { new string('y', 256), "flood1", "flood2", "flood3", "flood4", "ainda aqui" },
            room.TextsOf("Bruno").ToArray());
        var notices = room.ChatOf("Ana").chatMessages.Where(m => m.userUID == "Server").Select(m => m.message).ToArray();
        // Three flood lines are dropped but only one warning is expected for them; the over-long
        // line gets its own and takes no place in the window.
        Assert.Equal(new[] { "Mensagem não enviada: no máximo 256 caracteres.", "Muitas mensagens seguidas: aguarde alguns segundos." }, notices);
        Assert.DoesNotContain(room.ChatOf("Bruno").chatMessages, m => m.userUID == "Server");

        // Added to the half second stepped above, this takes the clock beyond the window that Ana
        // filled.
        room.Harness.StepSeconds(MultiplayerChatManager.RateLimitSeconds);
        room.Say("Ana", "de novo");
        room.UntilAllHave("de novo", "Bruno");
    }

    [Fact]
    public void AClientForgetsItsMessagesWhenItsConnectionStops()
    {
        room.Start("Ana");
        room.Say("Ana", "olá");
        room.UntilAllHave("olá", "Ana");
        var chat = room.ChatOf("Ana");

        room.Clients["Ana"].ClientManager.StopConnection();
        room.Harness.StepUntil(() => room.Clients["Ana"].ClientManager.State == LocalConnectionState.Stopped, "Ana stopped");

        Assert.Empty(chat.chatMessages);
    }

    /// <summary>
    /// A readable history replaces the list even when it is empty, and two messages raise the event
    /// once, not twice. An empty text, broken JSON and an over-long text leave "antes" in place. In
    /// the last row the z's alone reach the length limit, so the JSON around them puts it over.
    /// </summary>
    public static TheoryData<string?, string[], int> Histories => new()
    {
        // json, the messages kept after it, how many times OnNewMessage was raised
        { """{"messages":[]}""", [], 0 },
        { """{"messages":[{"userName":"Ana","userUID":"uid-ana","message":"um"},{"userName":"Bruno","userUID":"uid-bruno","message":""}]}""", ["um", ""], 1 },
        { "", ["antes"], 0 },
        { "{ isto não é json", ["antes"], 0 },
        { """{"messages":[{"userName":"Ana","message":""" + "\"" + new string('z', MultiplayerChatManager.MaxHistoryJsonLength) + "\"}]}", ["antes"], 0 },
    };

    [Theory]
    [MemberData(nameof(Histories))]
    public void AHistoryReplacesTheClientsMessagesOnlyWhenItCanBeRead(string? json, string[] kept, int raised)
    {
        room.Start("Ana");
        room.Say("Ana", "antes");
        room.UntilAllHave("antes", "Ana");
        var events = new List<ChatMessage>();
        // Subscribed only after "antes" has arrived, so that message is not counted among the
        // events.
        MultiplayerChatManager.OnNewMessage += events.Add;

        // Calls the receiving method directly, so the text under test needs no server to produce
        // it.
        room.ChatOf("Ana").ReceiveHistory(json);

        Assert.Equal(kept, room.TextsOf("Ana").ToArray());
        Assert.Equal(raised, events.Count);
        if (raised > 0) Assert.Equal(kept[^1], events[^1].message);
    }
}
