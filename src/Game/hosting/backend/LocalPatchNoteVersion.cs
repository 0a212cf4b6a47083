using System.Globalization;
using Engine.Logging;
using Engine.Objects;
using Engine.Storage;
using Engine.UI;
using Game.Core;
using Game.Multiplayer;

namespace Game.Hosting;

/// <summary>
/// The patch notes built into the app, shown once per new version: the text holds the version after "version="
/// and the notes after "notes="; they appear while that version is newer than the one last confirmed.
/// </summary>
public sealed class LocalPatchNoteVersion : Component
{
    public const string PreferencesKey = "LastLocalPatchVersion";
    public const string NoVersion = "0.0.0";
    public const string VersionMarker = "version=";
    public const string NotesMarker = "notes=";

    /// <summary>The app's own patch-notes text, from the text table.</summary>
    public const string NotesKey = "PatchNotes.NotasLocais";

    /// <summary>The app's own patch-notes text.</summary>
    public string currentPatchNote = "";

    public CanvasGroup? patchNotesPanel;
    public Text? patchNotesText;
    public Button? confirmButton;

    /// <summary>The version whose notes are shown, stored on confirm.</summary>
    private string shownVersion = "";

    private bool bound;

    protected override void Awake() => SetPanel(false);

    protected override void Start()
    {
        if (!bound)
        {
            bound = true;
            confirmButton?.OnClick.AddListener(ConfirmPatchNotes);
        }
        if (currentPatchNote.Length == 0) currentPatchNote = Localization.GetText(NotesKey);
        ParsePatchNotes(currentPatchNote);
    }

    public void ParsePatchNotes(string? data)
    {
        string version = VersionOf(data);
        string notes = NotesOf(data);
        if (version.Length == 0)
        {
            Debug.LogWarning("Versão não encontrada no arquivo de patch notes.");
            return;
        }
        string stored = Preferences.GetString(PreferencesKey, NoVersion);
        int? order = VersionComparer.TryCompareVersions(Normalize(version), Normalize(stored));
        if (order is null)
        {
            Debug.LogWarning("Erro ao comparar versões: " + version + " / " + stored);
            return;
        }
        if (order <= 0) return;
        shownVersion = version;
        SetPanel(true);
        if (patchNotesText is not null) patchNotesText.Content = Localization.GetText(PatchNotesManager.VersionLabelKey, version) + "\n\n" + notes;
    }

    /// <summary>Stores the shown version, so its notes do not come back, and hides the panel.</summary>
    public void ConfirmPatchNotes()
    {
        if (shownVersion.Length > 0)
        {
            Preferences.SetString(PreferencesKey, shownVersion);
            Preferences.Save();
        }
        SetPanel(false);
    }

    /// <summary>What follows "version=", trimmed, up to the first "notes=" after it.</summary>
    public static string VersionOf(string? data)
    {
        string rest = After(data, VersionMarker);
        int notes = rest.IndexOf(NotesMarker, StringComparison.Ordinal);
        return (notes >= 0 ? rest[..notes] : rest).Trim();
    }

    /// <summary>What follows "notes=", trimmed, to the end of the text.</summary>
    public static string NotesOf(string? data) => After(data, NotesMarker);

    /// <summary>An empty text as "0.0.0"; each part that reads as a decimal number in plain form (1.05 is 1.5).</summary>
    public static string Normalize(string? version)
    {
        if (string.IsNullOrWhiteSpace(version)) return NoVersion;
        var parts = version.Trim().Split('.');
        for (int i = 0; i < parts.Length; i++)
            if (int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out int number)) parts[i] = number.ToString(CultureInfo.InvariantCulture);
        return string.Join('.', parts);
    }

    private static string After(string? data, string marker)
    {
        if (string.IsNullOrEmpty(data)) return "";
        int at = data.IndexOf(marker, StringComparison.Ordinal);
        return at < 0 ? "" : data[(at + marker.Length)..].Trim();
    }

    private void SetPanel(bool shown)
    {
        if (patchNotesPanel is null) return;
        patchNotesPanel.Alpha = shown ? 1f : 0f;
        patchNotesPanel.Interactable = shown;
        patchNotesPanel.BlocksRaycasts = shown;
    }
}
