using Engine.Logging;
using Engine.Objects;
using Game.Core;
using Game.Freight;

namespace Game.Devtools;

/// <summary>
/// The job result preview (<c>--result-preview</c>): at start it shows the result screen of a sample delivery of the
/// catalogue's first freight (a trailer job with 10 % cargo damage), so its layout and figures can be checked at a
/// glance. It shows the figures without crediting them: the progress is left as it was.
/// </summary>
public sealed class ResultPreview : Component
{
    public const string Flag = "--result-preview";

    protected override void Start()
    {
        var frete = LogisticsData.Instance?.FreteList.FirstOrDefault(f => f.carretasPesos.Count > 0);
        var screen = UIManager.GetScreen<CompletedFreteScreen>();
        if (frete is null || screen is null)
        {
            Debug.LogError("[ResultPreview] No freight with trailer masses, or no result screen, to preview");
            return;
        }
        int mass = frete.carretasPesos[^1];
        screen.currentFrete = new FreteJobData
        {
            freteScriptableId = frete.freteKey,
            mass = mass,
            gains = frete.GetGainPerMass(mass),
            isReboque = true,
            jobState = FreteJobState.Completado,
            cargaState = CargaState.Descarregado,
            gameplayData = { cargoDamage = 0.1f, distanceTraveled = frete.distanceKm * 1000f * 1.04f, elapsedTime = 3725f },
        };
        // Marked as credited, so the preview pays nothing into the progress.
        screen.gainsAplied = true;
        screen.adAplied = true;
        screen.Show();
        screen.UpdateUI();
        Debug.Log("[ResultPreview] Showing the result of " + frete.freteKey);
    }

    public static ResultPreview Build() => new GameObject("ResultPreview").AddComponent<ResultPreview>();
}
