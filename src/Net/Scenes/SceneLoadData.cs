namespace Net.Scenes;

/// <summary>Which registered scenes a network scene load brings in, and what it replaces.</summary>
public sealed record SceneLoadData(IReadOnlyList<string> SceneNames, ReplaceOption ReplaceScenes = ReplaceOption.None)
{
    public SceneLoadData(string sceneName, ReplaceOption replaceScenes = ReplaceOption.None) : this(new[] { sceneName }, replaceScenes)
    {
    }
}
