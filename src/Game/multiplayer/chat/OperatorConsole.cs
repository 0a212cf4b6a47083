using System.Collections.Concurrent;
using Engine.Logging;
using Engine.Objects;
using Net;

namespace Game.Multiplayer;

/// <summary>
/// Reads the dedicated server's standard input on a thread of its own and hands each line to the main thread,
/// which runs the queued lines once per frame as <see cref="OperatorCommands"/>. An input that is closed or absent
/// ends the reading quietly; the server goes on.
/// </summary>
public sealed class OperatorConsole : Component
{
    private readonly ConcurrentQueue<string> lines = new();
    private OperatorCommands? commands;
    private TextReader? input;

    /// <summary>The network manager whose room the commands act on.</summary>
    public NetworkManager? manager;

    /// <summary>Where the lines come from: the process's standard input unless a test gives its own.</summary>
    public TextReader Input
    {
        get => input ?? Console.In;
        set => input = value;
    }

    protected override void Start()
    {
        if (manager is null) return;
        commands = new OperatorCommands(manager);
        var reader = Input;
        new Thread(() => Read(reader)) { IsBackground = true, Name = "OperatorConsole" }.Start();
        Debug.Log("[Operator] type 'help' on standard input for the operator's commands");
    }

    protected override void Update()
    {
        while (commands is not null && lines.TryDequeue(out var line)) commands.Execute(line);
    }

    private void Read(TextReader reader)
    {
        try
        {
            while (reader.ReadLine() is { } line) lines.Enqueue(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException)
        {
            // No console to read: the operator has none, and the server needs none.
        }
    }
}
