using System.Collections;
using System.Globalization;
using Engine.App;
using Engine.Logging;
using Engine.Objects;
using Engine.Storage;
using Engine.UI;
using Engine.Web;
using Game.Core;
using Game.Menus;
using Game.Multiplayer;

namespace Game.Hosting;

/// <summary>
/// At start fetches the backend's game-version record: it hands the room price to the create-server screen, and
/// when a newer app version exists it shows that version's notes with a button to the store page. The notes come
/// back at every start while the app is older.
/// </summary>
public sealed class PatchNotesManager : Component
{
    public const string GameVersionPath = "server/game_version";
    public const string PreferencesKey = "LastPatchVersion";
    public const string VersionLabelKey = "PatchNotes.Versao";

    public sealed class GameVersionResponse
    {
        public string latest_version = "";
        public string patch_note = "";

        /// <summary>A decimal integer held as text: the soft-currency price of a room.</summary>
        public string marvaxs_cost_per_room = "";

        /// <summary>"free" or empty, "marvax"/"marvaxs", "watch_ad"/"ad", or another value.</summary>
        public string price_type_room = "";
    }

    /// <summary>The game-version endpoint's base, ending in "/"; from <see cref="OnlineSettings"/>.</summary>
    public string apiUrl = "";

    public string androidGameUrl = "";
    public string patchNotesUrl = "";

    public CanvasGroup? patchNotesPanel;
    public Text? versionLabel;
    public Text? patchNotesText;
    public Button? confirmButton;
    public Button? downloadNewVersion;

    /// <summary>The version whose notes are shown; the app's own until then.</summary>
    public string lastestVersion = "";

    /// <summary>The fetch at start has ended, answered or not.</summary>
    public bool IsFetchDone { get; private set; }

    private bool bound;

    protected override void Awake()
    {
        // What the scene set wins; the run's online settings fill the rest.
        var settings = OnlineSettings.Current;
        if (apiUrl.Length == 0) apiUrl = settings.apiUrl ?? "";
        if (androidGameUrl.Length == 0) androidGameUrl = settings.androidGameUrl ?? "";
        if (patchNotesUrl.Length == 0) patchNotesUrl = settings.patchNotesUrl ?? "";
        SetPanel(false);
    }

    protected override void Start()
    {
        if (Platform.IsLinuxServer) return;
        lastestVersion = Application.Version;
        if (!bound)
        {
            bound = true;
            confirmButton?.OnClick.AddListener(ConfirmPatchNotes);
            downloadNewVersion?.OnClick.AddListener(DownloadNewVersion);
        }
        // A run that names no backend keeps the built-in price and shows no notes.
        if (apiUrl.Length == 0)
        {
            Debug.Log("[PatchNotesManager] No game-version address is set; the room price stays the built-in one");
            IsFetchDone = true;
            return;
        }
        StartRoutine(FetchGameVersion());
    }

    public void ShowPatchNotes(string version, string? notes)
    {
        lastestVersion = version;
        SetPanel(true);
        if (versionLabel is not null) versionLabel.Content = Localization.GetText(VersionLabelKey, version);
        if (patchNotesText is not null) patchNotesText.Content = notes ?? "";
    }

    public void ConfirmPatchNotes()
    {
        Preferences.SetString(PreferencesKey, lastestVersion);
        Preferences.Save();
        SetPanel(false);
    }

    public void DownloadNewVersion()
    {
        if (string.IsNullOrWhiteSpace(androidGameUrl)) Debug.LogWarning("[PatchNotesManager] No store page is set to download the new version from.");
        else Application.OpenURL(androidGameUrl);
    }

    /// <summary>The room price the record gives: a non-negative decimal integer, else 0.</summary>
    public static int ReadPrice(string? text) =>
        int.TryParse((text ?? "").Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int price) ? price : 0;

    private IEnumerator FetchGameVersion()
    {
        using (var request = WebRequest.Get(apiUrl + GameVersionPath))
        {
            yield return request.Send();
            IsFetchDone = true;
            if (request.Result != WebRequestResult.Success)
            {
                Debug.LogError("Erro ao buscar versão: " + request.Error);
                yield break;
            }
            if (!RecordJson.TryFromJson<GameVersionResponse>(request.Text, out var record, out var error) || record is null)
            {
                Debug.LogError("Erro ao buscar versão: " + (string.IsNullOrEmpty(error) ? "no game-version record" : error));
                yield break;
            }
            GameServerCreatorUI.priceTypeToCreateServer = record.price_type_room ?? "";
            GameServerCreatorUI.marvaxPriceToCreateServer = ReadPrice(record.marvaxs_cost_per_room);
            string latest = record.latest_version ?? "";
            if (VersionComparer.TryCompareVersions(latest, Application.Version) > 0) ShowPatchNotes(latest, record.patch_note);
        }
    }

    private void SetPanel(bool shown)
    {
        if (patchNotesPanel is null) return;
        patchNotesPanel.Alpha = shown ? 1f : 0f;
        patchNotesPanel.Interactable = shown;
        patchNotesPanel.BlocksRaycasts = shown;
    }
}
