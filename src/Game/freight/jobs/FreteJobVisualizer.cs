/*
 * Looks up the job manager on each use and draws its current job through the shared card.
 * ShowCurrentJob sets the message and cancel button around ShowJob, which keeps the record that
 * OnClickCancelJob later checks against the manager's.
 */
using Engine.Objects;
using Engine.UI;
using Game.Core;

namespace Game.Freight;

/// <summary>The current job's card, with a cancel button while the job is under way; cancelling asks nothing.</summary>
public sealed class FreteJobVisualizer : ScreenView, IScreenSignleton
{
    public FreteJobCard card = new();
    public GameObject? noJobMessage;
    public Button? closeButton;
    public Button? cancelJob;
    public FreteJobData? targetJob;

    private bool bound;

    protected override void Awake()
    {
        base.Awake();
        if (bound) return;
        cancelJob?.OnClick.AddListener(OnClickCancelJob);
        closeButton?.OnClick.AddListener(Hide);
        bound = true;
    }

    private static LogisticJobManager? Jobs => ServiceLocator.TryGet(out LogisticJobManager jobs) && jobs.IsAlive() ? jobs : null;

    public void ShowCurrentJob()
    {
        bool active = Jobs?.IsJobActive() ?? false;
        ShowJob(Jobs?.currentJob);
        // Follows the active state, not the card: a finished job that still has its freight key
        // fills the card, yet shows this message and no cancel button.
        noJobMessage?.SetActive(!active);
        cancelJob?.GameObject.SetActive(active);
    }

    /// <summary>Shows the screen with <paramref name="freteJobData"/>'s card; dashes for no job.</summary>
    public void ShowJob(FreteJobData? freteJobData)
    {
        targetJob = freteJobData;
        if (freteJobData is { HasFrete: true }) card.Fill(freteJobData, listCard: false);
        else card.FillEmpty();
        Show();
    }

    public void OnClickCancelJob()
    {
        if (targetJob is not { HasFrete: true } shown) return;
        // The manager's job may have changed since the screen opened, so only an active job with
        // the shown freight key is cancelled; otherwise the screen just hides.
        if (Jobs is { } jobs && jobs.IsJobActive() && jobs.currentJob.freteScriptableId == shown.freteScriptableId) jobs.CancelJob();
        Hide();
    }
}
