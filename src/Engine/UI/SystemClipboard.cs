using Engine.Loop;

namespace Engine.UI;

/// <summary>The system clipboard of the running world (an in-memory one when headless).</summary>
public static class SystemClipboard
{
    public static string Text
    {
        get => EngineWorld.Require().UI.ClipboardText;
        set => EngineWorld.Require().UI.ClipboardText = value ?? "";
    }
}
