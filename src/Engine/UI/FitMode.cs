namespace Engine.UI;

/// <summary>Whether a content size fitter sets one axis of its box.</summary>
public enum FitMode
{
    Unconstrained,
    PreferredSize,
}
