namespace Game.Freight;

/// <summary>When the renderers under a <see cref="TimeOfDayRenderers"/> are on.</summary>
public enum RenderAt
{
    Night = 0,
    Day = 1,
}
