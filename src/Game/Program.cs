/*
 * Starts the game process: it fixes the culture, turns the command line into options, creates the
 * engine world and runs its loop from the first scene those options select. The exit code is 0 for
 * the help text, 2 for arguments that fail to parse, 1 for an exception out of registration or the
 * loop, and otherwise whatever the loop returns.
 */
using System.Globalization;
using Engine.App;
using Engine.Logging;
using Engine.Loop;
using Game.Content;
using Game.Core;

namespace Game;

public static class Program
{
    private const string Usage =
        "usage: TruckGame [--server [--port P [--bind ADDRESS]]] [--connect HOST:PORT] [--drive-script FILE] [--net-trace FILE] [--batchmode] [--offline] [--data-dir DIR] [--frames N] [--seconds S] [--screenshot FILE] [--ui-preview] [--truck-preview [KEY] [--cab] [--drive] [--customization FILE]] [--orbit DEGREES] [--touch-controls] [--result-preview] [--fuel-preview] [--hour H] [--rain None|Light|Heavy] [--view KIND:NAME] [--start highway:ROAD[@METRES]|fuel:STATION] [--open pause|store|offers|skins|garage|trailer-garage|truck-store|trailer-store|truck-selector|trailer-selector] [--trailer KEY] [--on-foot [first]] [--photo [DEGREES]]";

    public static int Main(string[] args)
    {
        // Numbers in logs, files and on the wire never depend on the player's locale.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

        // Checked before parsing, so "--port x --help" prints the usage and returns 0 without
        // reaching the parser.
        if (args.Contains("--help") || args.Contains("-h"))
        {
            Console.WriteLine(Usage);
            return 0;
        }
        LaunchOptions options;
        try
        {
            options = LaunchOptions.Parse(args);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }

        using var world = EngineWorld.Create(new WorldSettings { Info = MainGameProject.AppInfo, Options = options });
        try
        {
            GameContent.Register();
            return world.Run(GameContent.FirstSceneFor(options));
        }
        catch (Exception e)
        {
            // The world is still undisposed here, because its using scope ends only when Main
            // returns.
            Debug.LogException(e, "the main loop");
            return 1;
        }
    }
}
