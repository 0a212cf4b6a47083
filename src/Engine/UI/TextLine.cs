namespace Engine.UI;

/// <summary>One laid-out line of a text and its width.</summary>
public readonly record struct TextLine(string Content, float Width);
