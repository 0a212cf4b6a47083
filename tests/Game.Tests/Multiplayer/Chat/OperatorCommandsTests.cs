/*
 * Runs operator command lines against a live room and compares the answers, which the commands
 * give through the log. Most tests go through Answer, which executes one line and collects what it
 * logged, and then check the room's moderation or the clients' connections for the effect. The
 * last test feeds lines through OperatorConsole instead, where they are queued and run as the
 * harness steps.
 */
using Game.Multiplayer;
using Net.Transporting;

namespace Game.Tests.Multiplayer.Chat;

public sealed class OperatorCommandsTests : IDisposable
{
    private readonly ChatRoom room = new();

    public void Dispose() => room.Dispose();

    /// <summary>
    /// Remembers how many log entries exist, executes the line and returns the newer messages that
    /// carry the operator prefix, joined by line breaks. Nothing is stepped in between, so only
    /// what Execute logs before returning is seen; no answer gives "".
    /// </summary>
    private string Answer(string line)
    {
        int before = room.Harness.Log.Entries.Count;
        new OperatorCommands(room.Harness.Server!).Execute(line);
        return string.Join("\n", room.Harness.Log.Messages.Skip(before).Where(m => m.StartsWith(OperatorCommands.LogPrefix, StringComparison.Ordinal)));
    }

    [Fact]
    public void TheOperatorListsKicksBansUnbansAndMutesByPlayerId()
    {
        room.Start("Ana", "Bruno");

        // The capacity of 8 comes from ChatRoom.Start; client numbers are matched by pattern
        // because the test does not fix them.
        Assert.Matches(@"^\[Operator\] 2 / 8 players; uid-ana 'Ana' client \d+; uid-bruno 'Bruno' client \d+$", Answer("players"));
        Assert.Equal("[Operator] muted uid-ana", Answer("mute uid-ana"));
        Assert.True(room.Moderation.IsPlayerMuted("uid-ana"));
        // Upper case and stray spaces must not change how a command is read.
        Assert.Equal("[Operator] unmuted uid-ana", Answer("  UNMUTE   uid-ana "));
        Assert.False(room.Moderation.IsPlayerMuted("uid-ana"));
        Assert.Equal("[Operator] no player uid-zé in the room", Answer("kick uid-zé"));

        Assert.Equal("[Operator] banned uid-bruno reason: palavrões no chat", Answer("ban uid-bruno palavrões no chat"));
        room.Harness.StepUntil(() => room.Clients["Bruno"].ClientManager.State == LocalConnectionState.Stopped, "Bruno sent away");
        Assert.Matches(@"^\[Operator\] 1 banned; uid-bruno 'Bruno' \S+ \S+Z palavrões no chat$", Answer("bans"));
        Assert.Equal("[Operator] unbanned uid-bruno", Answer("unban uid-bruno"));
        Assert.Equal("[Operator] uid-bruno was not banned", Answer("unban uid-bruno"));

        Assert.Equal("[Operator] kicked uid-ana", Answer("kick uid-ana"));
        room.Harness.StepUntil(() => room.Clients["Ana"].ClientManager.State == LocalConnectionState.Stopped, "Ana sent away");
    }

    /// <summary>
    /// A "ban" without an id is answered as an unknown command, not as a ban of nobody.
    /// </summary>
    [Theory]
    [InlineData("dance", "unknown command 'dance'")]
    [InlineData("ban", "unknown command 'ban'")]
    [InlineData("help", "commands: players")]
    public void AnUnknownOrIncompleteCommandAnswersWithTheList(string line, string start)
    {
        room.Start();
        Assert.StartsWith(OperatorCommands.LogPrefix + start, Answer(line));
        Assert.Contains("kick ID", Answer(line));
    }

    [Fact]
    public void ABlankLineDoesNothing()
    {
        room.Start();
        Assert.Equal("", Answer("   "));
    }

    [Fact]
    public void TheConsoleRunsItsInputsLinesOnTheMainThreadAndAClosedInputIsNoError()
    {
        room.Start("Ana");
        var console = new Engine.Objects.GameObject("Console").AddComponent<OperatorConsole>();
        console.manager = room.Harness.Server;
        // The empty line in the middle must be passed over, and after "players" the reader is at
        // its end, which stands for a closed input.
        console.Input = new StringReader("mute uid-ana\n\nplayers\n");

        // "players" is the last line, so its answer means that the mute queued before it has run
        // too.
        room.Harness.StepUntil(() => room.Harness.Log.Contains("[Operator] 1 / 8 players"), "the queued commands run");

        Assert.True(room.Moderation.IsPlayerMuted("uid-ana"));
        Assert.DoesNotContain(room.Harness.Log.Entries, e => e.Level == Engine.Logging.LogLevel.Error);
    }
}
