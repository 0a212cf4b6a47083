using Engine.Objects;
using Engine.UI;
using Game.Core;

namespace Game.Freight;

/// <summary>One offer card of a list; its button opens the offer's preview, or warns while a job is under way.</summary>
public sealed class FreteJobListItem : Component
{
    public const string JobAlreadyStartedKey = "Textos.Aviso.TrabalhoJaIniciado";

    public FreteJobCard card = new();
    public Button? SelectFreteButton;
    public FreteJobData? freteJobTarget;

    /// <summary>The list whose <c>SelectFrete</c> the preview's start button calls.</summary>
    public Action<FreteJobData>? onStart;

    private bool bound;

    protected override void Awake()
    {
        if (bound) return;
        SelectFreteButton?.OnClick.AddListener(OnClickSelectFrete);
        bound = true;
    }

    public void SetFrete(FreteJobData freteJob)
    {
        ArgumentNullException.ThrowIfNull(freteJob);
        freteJobTarget = freteJob;
        card.Fill(freteJob, listCard: true);
    }

    public void OnClickSelectFrete()
    {
        if (freteJobTarget is null) return;
        if (ServiceLocator.TryGet(out LogisticJobManager jobs) && jobs.IsJobActive())
        {
            PopupUI.WarningMessage(Localization.GetText(JobAlreadyStartedKey), null, false);
            return;
        }
        UIManager.GetScreen<FreteJobPreviewJob>()?.PreviewFrete(freteJobTarget, onStart);
    }
}
