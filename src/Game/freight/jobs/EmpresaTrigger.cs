using Game.Core;

namespace Game.Freight;

/// <summary>
/// A company's gate zone. During a job only the destination's gate can be entered (there it starts the delivery);
/// without a job every gate can, and switching the engine off there brings up the company's offers.
/// </summary>
public sealed class EmpresaTrigger : TriggerObject
{
    public Empresa? empresa;

    private static LogisticJobManager? Jobs => ServiceLocator.TryGet(out LogisticJobManager jobs) ? jobs : null;

    public override bool CanTrigger(TriggerDetector detector)
    {
        if (Jobs is { } jobs && jobs.IsJobActive()) return empresa is not null && empresa.CheckIsDestiny(jobs.currentJob);
        return true;
    }

    public override bool CanInteract(TriggerDetector detector) => !(Jobs?.IsJobActive() ?? false) && interactable;

    public override void RequestEnterTrigger(TriggerDetector detector)
    {
        base.RequestEnterTrigger(detector);
        if (GameplayFreteManager.Local is not { } flow || empresa is null) return;
        flow.currentEmpresa = empresa;
        if (Jobs is { } jobs && jobs.IsJobActive() && jobs.currentJob.jobState == FreteJobState.Transportando && empresa.CheckIsDestiny(jobs.currentJob))
            flow.FinishFrete();
    }

    public override void RequestInteract(TriggerDetector detector)
    {
        if (!(Jobs?.IsJobActive() ?? false) && empresa is not null) GameplayFreteManager.Local?.ShowFretes(empresa);
        base.RequestInteract(detector);
    }
}
