/*
 * Runs the real game executable as a dedicated server and judges it by its exit code and log. One
 * test gives it a free port and expects a clean end after a set number of frames; the others give
 * it a malformed or occupied address and expect the failure code with a message naming the cause.
 */
using System.Net;
using System.Net.Sockets;
using Game.Core;
using Game.Multiplayer;

namespace Game.Tests.Multiplayer;

/// <summary>The dedicated room started as an operator does, the real executable with <c>--server --port P</c>.</summary>
public sealed class DedicatedRoomStartTests
{
    [Fact]
    public void TheRoomListensOnTheGivenPortAndAddress()
    {
        using var data = new TempFolder();
        ushort port = OfflineGameMode.FindFreeUdpPort();
        // The frame limit ends the server by itself, so the exit code of an undisturbed run can be
        // read.
        var run = RealGame.Start(data.Path, "--server", "--port", port.ToString(), "--bind", "127.0.0.1", "--frames", "180");

        Assert.Equal(0, run.ExitCode);
        Assert.Contains($"[DedicatedRoom] Listening on 127.0.0.1:{port} for {RoomMultiplayerManager.DefaultMaxPlayers} players", run.Log);
        Assert.Contains("[RoomMultiplayerManager] Started on Server!", run.Log);
        Assert.Empty(run.Errors);
    }

    [Theory]
    // the options after --server, and what the log says
    [InlineData("--port|0", "--port needs a port number from 1 to 65535, got '0'")]
    [InlineData("--port|sete", "--port needs a port number from 1 to 65535, got 'sete'")]
    [InlineData("--port|7780|--bind|localhost", "The bind address 'localhost' is not an IP address")]
    public void AMalformedPortOrAddressEndsTheServerWithAFailureCode(string options, string message)
    {
        using var data = new TempFolder();
        // The bar separates arguments: "--port|0" becomes two, placed between --server and the
        // frame limit. That limit ends a server which wrongly accepted them, and its exit code
        // would then give it away.
        var run = RealGame.Start(data.Path, ["--server", .. options.Split('|'), "--frames", "600"]);

        Assert.Equal(DedicatedRoom.FailedExitCode, run.ExitCode);
        Assert.Contains(message, run.Log);
    }

    [Fact]
    public void APortTakenByAnotherProgramEndsTheServerWithAFailureCode()
    {
        using var data = new TempFolder();
        using var taken = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        // Port 0 lets the system pick a free one. The socket stays bound until the test ends, with
        // the same protocol and address the server is told to use, so the two must collide.
        taken.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        int port = ((IPEndPoint)taken.LocalEndPoint!).Port;
        var run = RealGame.Start(data.Path, "--server", "--port", port.ToString(), "--bind", "127.0.0.1", "--frames", "600");

        Assert.Equal(DedicatedRoom.FailedExitCode, run.ExitCode);
        Assert.Contains($"[DedicatedRoom] The room could not listen on 127.0.0.1:{port}", run.Log);
    }
}
