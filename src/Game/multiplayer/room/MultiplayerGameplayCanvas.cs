using System.Collections;
using Engine.Objects;
using Engine.Routines;
using Engine.UI;
using Game.Core;

namespace Game.Multiplayer;

/// <summary>
/// The online play canvas's maintenance notice: once the room's servers announce maintenance it counts the seconds
/// down and then leaves for the main menu. The first one created is <see cref="Instance"/>.
/// </summary>
public sealed class MultiplayerGameplayCanvas : Component
{
    public GameObject? manutencaoContainer;
    public Text? manutencaoText;

    public static MultiplayerGameplayCanvas? Instance { get; private set; }

    protected override void Awake()
    {
        if (!Instance.IsAlive()) Instance = this;
        manutencaoContainer?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    internal static void ResetForTests() => Instance = null;

    public void ShowManutencaoMessage(int seconds)
    {
        if (manutencaoContainer is null || manutencaoText is null) return;
        manutencaoContainer.SetActive(true);
        StopAllRoutines();
        StartRoutine(CountDown(seconds));
    }

    /// <summary>The countdown's text with <paramref name="remaining"/> seconds left; the final notice at 0.</summary>
    public static string CountdownText(int remaining) => remaining > 0
        ? Localization.GetText("Sala.ManutencaoEm", remaining)
        : Localization.GetText("Sala.ManutencaoAgora");

    private IEnumerator CountDown(int seconds)
    {
        manutencaoText!.Content = "";
        for (int remaining = seconds; remaining > 0; remaining--)
        {
            manutencaoText.Content = CountdownText(remaining);
            yield return new WaitForSeconds(1f);
        }
        manutencaoText.Content = CountdownText(0);
        GameplayManager.ExitToMainMenu();
    }
}
