namespace Engine.UI;

/// <summary>A clipboard that lives in the process: headless runs and tests.</summary>
internal sealed class MemoryClipboard : IClipboard
{
    private string text = "";

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }
}
