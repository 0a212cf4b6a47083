using Engine.Objects;
using Game.Core;

namespace Game.Freight;

/// <summary>The scene's companies by company name, a registered service; the companies are its children.</summary>
public sealed class EmpresasManager : Component
{
    public Dictionary<string, Empresa> empresas = new();

    protected override void Awake()
    {
        if (ServiceLocator.Register(this)) Initialize();
    }

    /// <summary>Enters every active company among the children; a later one of the same name replaces the earlier.</summary>
    public void Initialize()
    {
        empresas.Clear();
        foreach (var empresa in GetComponentsInChildren<Empresa>())
            if (empresa.empresaSO is { } so) empresas[so.empresaName] = empresa;
    }

    public Empresa? GetEmpresa(string? empresaName) =>
        empresaName is not null && empresas.TryGetValue(empresaName, out var empresa) && empresa.IsAlive() ? empresa : null;

    public Empresa? GetFreteStartEmpresa(FreteJobData? freteJobData) =>
        LogisticsData.GetFrete(freteJobData?.freteScriptableId) is { } frete ? GetEmpresa(frete.startEmpresa?.empresaName) : null;

    public Empresa? GetFreteDestinyEmpresa(FreteJobData? freteJobData) =>
        LogisticsData.GetFrete(freteJobData?.freteScriptableId) is { } frete ? GetEmpresa(frete.endEmpresa?.empresaName) : null;
}
