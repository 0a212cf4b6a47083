using Engine.Rendering;

namespace Game.Garage;

/// <summary>The truck's glass tint. It is matched by its place in the record, so its module id stays empty.</summary>
public sealed class SimplePaintData
{
    public string moduleId = "";
    public Color color = Color.Clear;
}
