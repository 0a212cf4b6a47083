using Engine.Rendering;

namespace Game.Freight;

/// <summary>One stage of the day's reflections: from <see cref="startHour"/> on, <see cref="cubemap"/> is the world's reflection.</summary>
public sealed class CubemapStage
{
    public float startHour;
    public Cubemap? cubemap;
}
