using System.Numerics;
using Engine.Objects;

namespace Game.Freight.Gps;

/// <summary>A place's icon on one of the two overlays: lifted to that overlay's height and put on its layer.</summary>
public sealed class GpsWorldIcon : Component
{
    public bool world;
    public float offsetHeight = 5f;

    protected override void Start() => UpdateIcon();

    protected override void OnEnable() => UpdateIcon();

    public void UpdateIcon()
    {
        var p = Transform.Position;
        float layerHeight = world ? WorldMap.height : GpsSystem.height;
        Transform.Position = new Vector3(p.X, layerHeight + offsetHeight, p.Z);
        SetLayer(GameObject, world ? GpsLayers.WorldMap : GpsLayers.Gps);
    }

    private static void SetLayer(GameObject go, int layer)
    {
        go.Layer = layer;
        foreach (var child in go.Transform.Children) SetLayer(child.GameObject, layer);
    }
}
