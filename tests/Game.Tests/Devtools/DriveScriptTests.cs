/*
 * Tests two text parsers of the developer tools: DriveScript.Parse, which turns lines of time,
 * command and value into sorted steps, and ConnectStart.TryParse, which splits a join address. The
 * first reports bad input by a FormatException that names the problem, the second by returning
 * false.
 */
using Game.Devtools;
using Game.Multiplayer;

namespace Game.Tests.Devtools;

public sealed class DriveScriptTests
{
    [Fact]
    public void AScriptReadsItsStepsInTimeOrderLeavingOutCommentsAndBlankLines()
    {
        var script = DriveScript.Parse("""
            # a drive
            0 engine
            2.5 lane 60 sp348   # the Bandeirantes

            2 gear 1
            10 horn 1.5
            62 stop
            """);

        // "gear" stands after "lane" in the text but comes first here, as 2 is before 2.5. A
        // command without a value gets 0, and a step without a road gets null.
        Assert.Equal(
            [(0f, "engine", 0f, null), (2f, "gear", 1f, null), (2.5f, "lane", 60f, "sp348"), (10f, "horn", 1.5f, null), (62f, "stop", 0f, null)],
            script.Steps.Select(s => (s.At, s.Command, s.Value, s.Road)));
    }

    [Theory]
    // the line, and what the message names
    [InlineData("engine", "line 1: expected SECONDS COMMAND")]
    [InlineData("-1 engine", "line 1: expected SECONDS COMMAND")]
    [InlineData("NaN engine", "line 1: expected SECONDS COMMAND")]
    [InlineData("1 fly", "unknown command 'fly'")]
    [InlineData("1 throttle", "'throttle' needs one number")]
    [InlineData("1 throttle 2", "'throttle' takes -1 to 1")]
    [InlineData("1 horn -3", "'horn' needs seconds")]
    [InlineData("1 lane fast", "expected 'lane KMH [ROAD]'")]
    [InlineData("1 engine now", "'engine' takes no value")]
    public void ALineThatCannotBeReadIsNamedInTheError(string line, string message)
    {
        var e = Assert.Throws<FormatException>(() => DriveScript.Parse(line));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// The brackets around an IPv6 host are removed, and ports outside 1 to 65535 are refused, such
    /// as 0 and 70000.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1:7777", true, "127.0.0.1", 7777)]
    [InlineData("rooms.example.org:40000", true, "rooms.example.org", 40000)]
    [InlineData("[::1]:7777", true, "::1", 7777)]
    [InlineData("127.0.0.1", false, "", 0)]
    [InlineData("127.0.0.1:", false, "", 0)]
    [InlineData(":7777", false, "", 0)]
    [InlineData("127.0.0.1:0", false, "", 0)]
    [InlineData("127.0.0.1:70000", false, "", 0)]
    [InlineData("127.0.0.1:-5", false, "", 0)]
    public void AJoinAddressIsHostColonPort(string address, bool valid, string host, int port)
    {
        Assert.Equal(valid, ConnectStart.TryParse(address, out var h, out var p));
        // The outputs are compared only for valid rows, where the cast to ushort cannot lose
        // anything.
        if (valid) Assert.Equal((host, (ushort)port), (h, p));
    }
}
