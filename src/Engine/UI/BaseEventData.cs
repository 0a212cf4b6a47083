namespace Engine.UI;

/// <summary>What the event system hands to a handler of selection and keyboard events; pointer events carry more.</summary>
public class BaseEventData
{
}
