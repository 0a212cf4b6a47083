namespace Net.Scenes;

/// <summary>What a network scene load does with the scenes already loaded.</summary>
public enum ReplaceOption : byte
{
    /// <summary>The scenes are added beside the loaded ones.</summary>
    None = 0,

    /// <summary>The first scene replaces every loaded scene (surviving objects stay); the rest are added.</summary>
    All = 1,
}
