namespace Engine.UI;

/// <summary>The interface of one frame as draw commands, in drawing order.</summary>
internal sealed class UIDrawList
{
    private readonly List<UIDrawCommand> commands = new();

    public IReadOnlyList<UIDrawCommand> Commands => commands;

    public void Add(in UIDrawCommand command) => commands.Add(command);

    public void Clear() => commands.Clear();
}
