namespace Engine.UI;

/// <summary>The system clipboard as the input fields see it.</summary>
internal interface IClipboard
{
    string Text { get; set; }
}
