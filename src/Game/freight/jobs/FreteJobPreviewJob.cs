using Engine.UI;
using Game.Core;

namespace Game.Freight;

/// <summary>The preview of one offer over its list; the start button takes it through the list that opened it.</summary>
public sealed class FreteJobPreviewJob : ScreenView, IScreenSignleton
{
    public FreteJobCard card = new();
    public Button? startJobButton;
    public Button? closeButton;
    public FreteJobData? freteJobTarget;

    private Action<FreteJobData>? start;
    private bool bound;

    protected override void Awake()
    {
        base.Awake();
        if (bound) return;
        startJobButton?.OnClick.AddListener(OnClick_StartJob);
        closeButton?.OnClick.AddListener(Hide);
        bound = true;
    }

    /// <summary>Fills the card and shows it; <paramref name="onStart"/> is the list's choice (the offer list's when none is given).</summary>
    public void PreviewFrete(FreteJobData freteJob, Action<FreteJobData>? onStart = null)
    {
        ArgumentNullException.ThrowIfNull(freteJob);
        card.Fill(freteJob, listCard: false);
        Show();
        freteJobTarget = freteJob;
        start = onStart;
    }

    public void OnClick_StartJob()
    {
        if (freteJobTarget is not { } chosen) return;
        Hide();
        freteJobTarget = null;
        if (start is not null) start(chosen);
        else UIManager.GetScreen<FreteJobListPanel>()?.SelectFrete(chosen);
    }
}
