using Engine.UI;

namespace Game.Core;

/// <summary>Small helpers for wiring interface widgets.</summary>
public static class UIEventsUtils
{
    /// <summary>
    /// Calls <paramref name="callback"/> with the slider's value each time the pointer is lifted from it (the end of
    /// a drag or a tap). Uses the event trigger on the slider's object and its first pointer-up entry, adding either
    /// when missing.
    /// </summary>
    public static void SetupSliderReleaseListener(Slider slider, Action<float> callback)
    {
        var trigger = slider.GetComponent<EventTrigger>() ?? slider.GameObject.AddComponent<EventTrigger>();
        var entry = trigger.Triggers.FirstOrDefault(e => e.EventId == EventTriggerType.PointerUp);
        if (entry is null)
        {
            entry = new EventTrigger.Entry { EventId = EventTriggerType.PointerUp };
            trigger.Triggers.Add(entry);
        }
        entry.Callback.AddListener(_ => callback(slider.Value));
    }
}
