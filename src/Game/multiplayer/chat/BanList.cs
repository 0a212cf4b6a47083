using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.App;
using Engine.Logging;
using Engine.Storage;

namespace Game.Multiplayer;

/// <summary>
/// The room server's banned player ids with the reason of each, kept in <see cref="FileName"/> in the data folder:
/// read once when first asked, written in one step after every change. A file that cannot be read is moved aside
/// with a logged error and the list starts empty; a write that fails is logged and the list stays as changed in
/// memory, so the ban holds for this run.
/// </summary>
public sealed class BanList
{
    public const string FileName = "bans.json";

    private readonly Dictionary<string, BanEntry> entries = new(StringComparer.Ordinal);
    private readonly string path;
    private bool loaded;

    public BanList(string? folder = null) => path = Path.Combine(folder ?? Application.PersistentDataPath, FileName);

    /// <summary>One ban: the player id, the name it was seen with, why, and when (UTC).</summary>
    public sealed record BanEntry(string playerId, string? playerName, string? reason, DateTime bannedAtUtc);

    public string FilePath => path;

    public IReadOnlyCollection<BanEntry> Entries
    {
        get
        {
            EnsureLoaded();
            return entries.Values;
        }
    }

    public bool Contains(string? playerId)
    {
        if (string.IsNullOrEmpty(playerId)) return false;
        EnsureLoaded();
        return entries.ContainsKey(playerId);
    }

    /// <summary>Adds or replaces the ban of <paramref name="playerId"/> and saves the list.</summary>
    public void Add(string playerId, string? playerName, string? reason)
    {
        EnsureLoaded();
        entries[playerId] = new BanEntry(playerId, playerName, reason, DateTime.UtcNow);
        Save();
    }

    /// <summary>Lifts the ban of <paramref name="playerId"/>; false when there was none.</summary>
    public bool Remove(string playerId)
    {
        EnsureLoaded();
        if (!entries.Remove(playerId)) return false;
        Save();
        return true;
    }

    private void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        if (!File.Exists(path) && !Directory.Exists(path)) return;
        try
        {
            var read = JsonSerializer.Deserialize<BanFile>(File.ReadAllText(path)) ?? throw new JsonException("the file holds null");
            foreach (var entry in read.bans ?? [])
                if (!string.IsNullOrEmpty(entry?.playerId)) entries[entry.playerId] = entry;
            Debug.Log($"[BanList] {entries.Count} jogadores banidos lidos de {FileName}");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            entries.Clear();
            string kept = MoveAside();
            Debug.LogError($"[BanList] {FileName} could not be read ({e.Message}); kept as {kept}, the ban list starts empty");
        }
    }

    private string MoveAside()
    {
        try
        {
            return Path.GetFileName(AtomicFile.MoveAside(path, DateTime.UtcNow));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{FileName} (it could not be moved: {e.Message})";
        }
    }

    private void Save()
    {
        try
        {
            var file = new BanFile { bans = entries.Values.OrderBy(b => b.bannedAtUtc).ToArray() };
            AtomicFile.WriteAllText(path, JsonSerializer.Serialize(file, new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"[BanList] {FileName} could not be written ({e.Message}); the bans hold until the server stops");
        }
    }

    private sealed class BanFile
    {
        [JsonPropertyName("bans")]
        public BanEntry?[]? bans { get; set; }
    }
}
