/*
 * Shared, read-only RGB colours with channels from 0 to 1, which truck-building code reads when it
 * creates materials.
 */
using Engine.Rendering;

namespace Game.Content;

/// <summary>The plain colours of the code-built truck models.</summary>
public static class TruckColours
{
    public static readonly Color Cab = new(0.78f, 0.16f, 0.14f);
    /// <summary>
    /// Also colours the bar behind the rear lamps in TruckLightParts.Build, so a change here shows
    /// there too.
    /// </summary>
    public static readonly Color Chassis = new(0.16f, 0.16f, 0.18f);
    public static readonly Color Grille = new(0.22f, 0.22f, 0.24f);
    public static readonly Color Glass = new(0.47f, 0.63f, 0.75f);
    public static readonly Color Body = new(0.88f, 0.88f, 0.84f);
    public static readonly Color Tyre = new(0.10f, 0.10f, 0.10f);
    public static readonly Color Rim = new(0.67f, 0.67f, 0.69f);
}
