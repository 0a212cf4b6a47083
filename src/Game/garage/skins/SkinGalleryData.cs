/*
 * Keeps a list in memory and mirrors it as JSON text in the preferences. The singleton's instance
 * reads the text in Awake; from then on lookups are answered from memory, while adding or removing
 * an entry rewrites the whole text. The file name is the key by which entries are updated, removed
 * and found. Malformed JSON yields an empty list instead of an exception.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine.Logging;
using Engine.Storage;
using Game.Core;

namespace Game.Garage;

/// <summary>
/// The gallery's list of downloaded images (cache name and the address it came from), in the order added, kept
/// under the preferences key "CachedSkinsData" as {"cachedSkins":[{"fileName":...,"originalUrl":...}]} and written
/// after every change.
/// </summary>
public sealed class SkinGalleryData : Singleton<SkinGalleryData>
{
    public const string CACHED_SKINS_KEY = "CachedSkinsData";

    // Addresses are kept as typed: only quotes, backslashes and control characters are escaped.
    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public SkinsData skinsData = new();

    protected override void Awake()
    {
        base.Awake();
        // Only the component that is the singleton's Instance reads the preferences; another one
        // keeps its empty list.
        if (Instance == this) LoadCachedSkins();
    }

    public void LoadCachedSkins()
    {
        if (!Preferences.HasKey(CACHED_SKINS_KEY))
        {
            skinsData = new SkinsData();
            Debug.Log("Nenhum dado de skins cacheadas encontrado. Nova lista criada.");
            return;
        }
        try
        {
            var read = JsonSerializer.Deserialize<SkinsData>(Preferences.GetString(CACHED_SKINS_KEY), Json) ?? new SkinsData();
            // Valid JSON can still hold nulls: {"cachedSkins":null} becomes an empty list and
            // [null, x] becomes [x], so the lookups can read s.fileName without a null check.
            read.cachedSkins = (read.cachedSkins ?? []).Where(s => s is not null).ToList();
            skinsData = read;
            Debug.Log($"Dados de skins cacheadas carregados: {skinsData.cachedSkins.Count} itens.");
        }
        catch (JsonException e)
        {
            Debug.LogError($"Erro ao deserializar dados de skins cacheadas: {e.Message}. Reiniciando lista.");
            // Only the list in memory is reset; the unreadable text stays stored until the next
            // save overwrites it.
            skinsData = new SkinsData();
        }
    }

    public void SaveCachedSkins()
    {
        Preferences.SetString(CACHED_SKINS_KEY, JsonSerializer.Serialize(skinsData, Json));
        Preferences.Save();
        Debug.Log("Dados de skins cacheadas salvos.");
    }

    public void AddCachedSkin(string fileName, string originalUrl)
    {
        // A known name keeps its place and only its address changes: adding "a" again to [a, b]
        // leaves [a, b].
        var existing = skinsData.cachedSkins.FirstOrDefault(s => s.fileName == fileName);
        if (existing is not null)
        {
            Debug.LogWarning($"A skin '{fileName}' já está na lista; atualizando o endereço de origem.");
            existing.originalUrl = originalUrl;
            SaveCachedSkins();
            return;
        }
        skinsData.cachedSkins.Add(new SkinItemData { fileName = fileName, originalUrl = originalUrl });
        SaveCachedSkins();
        Debug.Log($"Skin '{fileName}' adicionada/atualizada nos dados do cache.");
    }

    public void RemoveCachedSkin(string fileName)
    {
        // RemoveAll also clears repeated names that loaded text may contain. A count of 0 means
        // nothing changed, so nothing is written.
        if (skinsData.cachedSkins.RemoveAll(s => s.fileName == fileName) == 0)
        {
            Debug.LogWarning($"A skin '{fileName}' não foi encontrada nos dados do cache para remoção.");
            return;
        }
        SaveCachedSkins();
        Debug.Log($"Skin '{fileName}' removida dos dados do cache.");
    }

    /// <summary>A copy of the list.</summary>
    public List<SkinItemData> GetAllCachedSkins() => skinsData.cachedSkins.ToList();

    /// <summary>
    /// Null when the name is not listed; the first match wins.
    /// </summary>
    public string? GetOriginalUrl(string fileName) => skinsData.cachedSkins.FirstOrDefault(s => s.fileName == fileName)?.originalUrl;

    /// <summary>
    /// These classes hold fields, which the serializer handles only because IncludeFields is set.
    /// The field names are the JSON names, so renaming one makes stored entries lose that value on
    /// loading.
    /// </summary>
    public sealed class SkinsData
    {
        public List<SkinItemData> cachedSkins = new();
    }

    public sealed class SkinItemData
    {
        public string fileName = "";
        public string originalUrl = "";
    }
}
