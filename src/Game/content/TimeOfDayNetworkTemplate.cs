using Engine.Objects;
using Game.Freight;

namespace Game.Content;

/// <summary>The room's shared clock and weather object, which the server spawns when it starts.</summary>
public static class TimeOfDayNetworkTemplate
{
    public const string Name = "TimeOfDayNetwork";

    public static void Build(GameObject root) => root.AddComponent<TimeOfDayNetwork>().timeOfDayTemplate = TimeOfDayTemplate.Template;
}
