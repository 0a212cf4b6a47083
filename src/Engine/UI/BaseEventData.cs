namespace Engine.UI;

/// <summary>What the event system hands to a handler. A handler that sets <see cref="Used"/> tells later ones it acted.</summary>
public class BaseEventData
{
    public bool Used { get; set; }
}
