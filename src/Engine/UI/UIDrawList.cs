namespace Engine.UI;

/// <summary>The interface of one frame as draw commands, in drawing order.</summary>
internal sealed class UIDrawList
{
    private readonly List<UIDrawCommand> commands = new();

    public IReadOnlyList<UIDrawCommand> Commands => commands;

    /// <summary>The material of the graphic emitting now; given to the commands it adds.</summary>
    public Rendering.Material? Material { get; set; }

    public void Add(in UIDrawCommand command) => commands.Add(Material is null ? command : command with { Material = Material });

    public void Clear() => commands.Clear();
}
