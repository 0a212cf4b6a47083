/*
 * Checks how patch-note text is split into version and notes, how versions are normalized, and
 * when the panel opens. The text cases call the static helpers directly, while the panel cases
 * build a component through Notes and read its panel after a step. Confirming stores the version
 * in Preferences, and components built later in the same test are compared against it.
 */
using Engine.Logging;
using Engine.Objects;
using Engine.Storage;
using Engine.UI;
using Game.Hosting;
using Game.Tests.Interface;

namespace Game.Tests.Hosting;

/// <summary>The app's own patch notes: reading the text and showing each new version once.</summary>
public sealed class LocalPatchNoteVersionTests : IDisposable
{
    private readonly GameUi ui = new(boot: false);

    public void Dispose() => ui.Dispose();

    // Columns: the notes text, the version and the notes read from it.
    [Theory]
    [InlineData("version=1.2.0\nnotes=Novas salas", "1.2.0", "Novas salas")]
    [InlineData("version= 1.05 notes=  espaços  ", "1.05", "espaços")]
    [InlineData("notes=Antes version=1.1", "1.1", "Antes version=1.1")]
    [InlineData("version=2.0", "2.0", "")]
    [InlineData("sem marcadores", "", "")]
    [InlineData("", "", "")]
    public void TheVersionRunsToTheNotesMarkerAndTheNotesToTheEnd(string data, string version, string notes)
    {
        // The markers may come in either order: in the third case the notes run to the end and so
        // keep "version=1.1". A missing marker gives an empty string, and outer spaces are
        // trimmed.
        Assert.Equal(version, LocalPatchNoteVersion.VersionOf(data));
        Assert.Equal(notes, LocalPatchNoteVersion.NotesOf(data));
    }

    /// <summary>
    /// Numeric parts lose their leading zeros, an empty version becomes 0.0.0, and one with a
    /// non-numeric part comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("1.05", "1.5")]
    [InlineData("", "0.0.0")]
    [InlineData("01.002.3", "1.2.3")]
    [InlineData("2.x", "2.x")]
    public void VersionsAreNormalizedToPlainDecimalParts(string version, string normal) =>
        Assert.Equal(normal, LocalPatchNoteVersion.Normalize(version));

    private LocalPatchNoteVersion Notes(string text)
    {
        LocalPatchNoteVersion notes = null!;
        GameUi.Tree("Notes", root =>
        {
            notes = root.AddComponent<LocalPatchNoteVersion>();
            notes.patchNotesPanel = root.AddComponent<CanvasGroup>();
            notes.patchNotesText = new GameObject("Text").AddComponent<Text>();
            // Set before the step below, so the component already has its text when it runs.
            notes.currentPatchNote = text;
        });
        ui.Step();
        return notes;
    }

    private static bool Shown(LocalPatchNoteVersion notes) => notes.patchNotesPanel!.Alpha > 0f;

    [Fact]
    public void ANewVersionIsShownOnceAndAfterConfirmingItNoMore()
    {
        var first = Notes("version=1.2.0\nnotes=Salas dedicadas");
        Assert.True(Shown(first));
        Assert.Equal("Versão 1.2.0\n\nSalas dedicadas", first.patchNotesText!.Content);

        first.ConfirmPatchNotes();
        Assert.False(Shown(first));
        Assert.Equal("1.2.0", Preferences.GetString(LocalPatchNoteVersion.PreferencesKey));

        Assert.False(Shown(Notes("version=1.2.0\nnotes=Salas dedicadas")));
        // 1.02.0 normalizes to the stored 1.2.0, so different notes alone do not reopen the panel.
        Assert.False(Shown(Notes("version=1.02.0\nnotes=O mesmo, escrito de outro jeito")));
        Assert.True(Shown(Notes("version=1.2.1\nnotes=Correções")));
    }

    [Theory]
    [InlineData("notes=Só notas", "Versão não encontrada no arquivo de patch notes.")]
    [InlineData("version=1.x.0 notes=Versão quebrada", "Erro ao comparar versões: 1.x.0 / 0.0.0")]
    public void AMissingOrUnreadableVersionShowsNothingAndWarns(string text, string warning)
    {
        // Opened before the component is built, because the warning is logged while Notes runs.
        using var log = new LogCapture();

        var notes = Notes(text);

        Assert.False(Shown(notes));
        Assert.Contains(log.Entries, entry => entry.Level == LogLevel.Warning && entry.Message == warning);
    }

    [Fact]
    public void TheBuiltInNotesHoldAVersionAndNotes()
    {
        string text = Game.Core.Localization.GetText(LocalPatchNoteVersion.NotesKey);
        // Ties the built-in notes to the application version: raising one without the other fails
        // here.
        Assert.Equal(Engine.App.Application.Version, LocalPatchNoteVersion.VersionOf(text));
        Assert.NotEmpty(LocalPatchNoteVersion.NotesOf(text));
    }
}
