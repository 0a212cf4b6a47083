using Engine.App;

namespace Game.Core;

/// <summary>The product's fixed names.</summary>
public static class MainGameProject
{
    public const string GameName = "Vantorra Mervik Zelano";
    public const string GameCategory = "Truck Simulator";
    public const string Developer = "Estúdio Ipê Amarelo";

    /// <summary>The app's version: saves carry it and the backend compares it.</summary>
    public const string Version = "1.0.0";

    public static AppInfo AppInfo { get; } = new(GameName, Developer, Version);
}
