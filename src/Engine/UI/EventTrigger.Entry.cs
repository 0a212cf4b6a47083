namespace Engine.UI;

public sealed partial class EventTrigger
{
    /// <summary>One event type and the listeners it runs.</summary>
    public sealed class Entry
    {
        public EventTriggerType EventId { get; set; }

        public UIEvent<BaseEventData> Callback { get; } = new();
    }
}
