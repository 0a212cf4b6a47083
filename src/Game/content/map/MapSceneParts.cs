using Engine.Objects;
using Engine.Rendering;
using Game.Freight;

namespace Game.Content.Map;

/// <summary>The parents and materials the map's builders share while one map scene is built, and what they made.</summary>
public sealed class MapSceneParts
{
    public required MapModel Map { get; init; }

    public required Transform Root { get; init; }

    /// <summary>Drivable meshes only: everything under it gets a ground collider.</summary>
    public required Transform Ground { get; init; }

    public required Transform Scenery { get; init; }
    public required Transform Companies { get; init; }
    public required Transform Roadsides { get; init; }

    /// <summary>The parent of every spawn point, in hierarchy order with the default first.</summary>
    public required Transform Spawners { get; init; }

    /// <summary>White and lit: vertex colours give everything its colour.</summary>
    public required Material Material { get; init; }

    /// <summary>White and unlit: backlit sign panels keep their colours in any light.</summary>
    public required Material Signs { get; init; }

    /// <summary>Unlit glow for parking highlights.</summary>
    public required Material Highlight { get; init; }

    /// <summary>The id of the site whose spawn point is the default one.</summary>
    public required string DefaultSpawnPoint { get; init; }

    public int Triangles { get; set; }
}
