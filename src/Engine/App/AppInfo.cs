namespace Engine.App;

/// <summary>What the game says about itself: the names the window, data folder and saves use.</summary>
public sealed record AppInfo(string ProductName, string CompanyName, string Version);
