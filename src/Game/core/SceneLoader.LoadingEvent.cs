using Engine.UI;

namespace Game.Core;

public sealed partial class SceneLoader
{
    /// <summary>The loader's progress event: the engine load's progress, once per frame while it loads.</summary>
    public sealed class LoadingEvent : UIEvent<float>
    {
    }
}
