using Game.Multiplayer;

namespace Game.Tests.Multiplayer;

/// <summary>A player object's data that records what it was asked to load, and can be told to fail.</summary>
internal sealed class RecordingObjectData : PlayerObjectData
{
    public string Json { get; set; } = "";

    public bool Throws { get; set; }

    public List<(string Json, bool IsOwner)> Loads { get; } = new();

    public override string ToJson() => Json;

    public override void LoadFromGameServer(string jsonData, bool isOwner)
    {
        Loads.Add((jsonData, isOwner));
        if (Throws) throw new FormatException("not the data this vehicle expects");
    }
}
