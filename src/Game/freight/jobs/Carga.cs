using System.Collections;
using System.Globalization;
using Engine.Logging;
using Engine.Maths;
using Engine.Objects;
using Engine.Physics;
using Engine.Routines;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Modules;
using Net;
using Net.Connections;
using Net.Objects;
using Net.Rpcs;
using Net.Sync;

namespace Game.Freight;

/// <summary>
/// The cargo a truck's load bed or a trailer carries. The owner's client decides what is loaded from the current
/// job and sends it as one small record; the server keeps it in <see cref="cargaData"/> and every client shows the
/// same cargo model and gives the vehicle the cargo's mass, with a centre of mass raised by the load. Damage from
/// collisions is counted on the owner's client only (<see cref="cargaHealth"/>).
/// </summary>
public sealed partial class Carga : NetworkBehaviour
{
    /// <summary>A load this heavy or heavier lifts the centre of mass by <see cref="MaxComRise"/>, kg.</summary>
    public const float FullComRiseMass = 25_000f;

    public const float MaxComRise = 0.7f;

    /// <summary>Seconds after start before collisions may damage the cargo: the drop onto the ground is no hit.</summary>
    public const float DamageGrace = 3f;

    private readonly ServerRpc<CargaSyncData> setCargaSyncData;
    private bool modifierAdded;

    public List<CargoMesh> cargoMeshes = new();
    public int currentCargoIndex = -1;
    public string? freteScriptableId;
    public CargaHealth cargaHealth = new();
    public VariableCenterOfMass? variableCenterOfMass;
    public float initialComHeight = 0.5f;
    public float maxPowerMass = 15_000f;
    public BoxCollider? referenciaBounds;
    public bool isTrailer;
    public LogisticsFrete? freteTeste;

    public Carga()
    {
        cargaData = new SyncVar<CargaSyncData>(this);
        cargaData.OnChange += OnCargaDataChanged;
        setCargaSyncData = new ServerRpc<CargaSyncData>(this, 0, SetCargaSyncDataServerRpc);
    }

    /// <summary>What is loaded, as the server last accepted it.</summary>
    public SyncVar<CargaSyncData> cargaData { get; }

    public VehicleController? vehicleController { get; private set; }

    public MassAffector? cargaMassPhysic { get; private set; }

    public bool canDamage { get; private set; }

    public float danoTotal => cargaHealth.totalDamage;

    public bool isTrailerComponent => GetComponent<TrailerModuleWrapper>() is not null;

    protected override void Awake()
    {
        foreach (var mesh in cargoMeshes) mesh.objectVisual?.SetActive(false);
        cargaMassPhysic = GetComponentInChildren<MassAffector>(includeInactive: true);
        currentCargoIndex = -1;
        vehicleController = GetComponent<VehicleController>();
        isTrailer = isTrailerComponent;
        variableCenterOfMass = GetComponent<VariableCenterOfMass>();
        if (variableCenterOfMass is not null) initialComHeight = variableCenterOfMass.CenterOfMassHeight;
        cargaHealth.Initialize(this);
    }

    protected override void Start()
    {
        // Templates set the cargo's volume after creating the component.
        cargaHealth.Initialize(this);
        if (vehicleController is { } vc && !modifierAdded)
        {
            vc.Powertrain.Engine.PowerModifiers.Add(MassPowerModifier);
            modifierAdded = true;
        }
        StartRoutine(AllowDamage());
    }

    protected override void OnDestroy()
    {
        if (modifierAdded && vehicleController is { } vc) vc.Powertrain.Engine.PowerModifiers.Remove(MassPowerModifier);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (IsOwner || !IsSpawned) cargaHealth.OnCollision(collision);
    }

    /// <summary>
    /// On the owner's client: the job's cargo (its model and mass while loaded and under way, else none) and its
    /// saved damage as the cargo's health.
    /// </summary>
    public void SetCargoFromJob(FreteJobData? freteJob)
    {
        var record = new CargaSyncData();
        if (freteJob is null || string.IsNullOrEmpty(freteJob.freteScriptableId))
        {
            freteScriptableId = "";
            cargaHealth.ResetHealth();
        }
        else
        {
            freteScriptableId = freteJob.freteScriptableId;
            float damage = freteJob.gameplayData.cargoDamage;
            cargaHealth.LoadState(100f - 100f * damage, damage);
            bool underWay = freteJob.jobState is not (FreteJobState.Completado or FreteJobState.Cancelado or FreteJobState.Falhado);
            if (underWay && freteJob.cargaState == CargaState.Carregado)
                record = new CargaSyncData { cargaIndex = CalculateCargaIndex(LogisticsData.GetFrete(freteJob.freteScriptableId)), cargaMass = freteJob.mass };
        }
        if (!IsClientInitialized)
        {
            Debug.LogWarning(NetworkWarnings.ClientNotActive);
            return;
        }
        if (!IsOwner)
        {
            Debug.LogWarning(NetworkWarnings.NotOwner);
            return;
        }
        setCargaSyncData.Send(record);
    }

    /// <summary>
    /// The engine's power factor: the cargo's mass over <see cref="maxPowerMass"/>, between 0.5 and 1; 1 on a
    /// trailer, below idle speed or without a mass affector.
    /// </summary>
    public float MassPowerModifier()
    {
        if (isTrailer || cargaMassPhysic is null) return 1f;
        if (vehicleController is { } vc && vc.Powertrain.Engine.Rpm < vc.Powertrain.Engine.IdleRpm) return 1f;
        return Mathf.Clamp(cargaMassPhysic.Mass / maxPowerMass, 0.5f, 1f);
    }

    /// <summary>1 + the index of the first model that shows the freight's cargo type; 0 for none.</summary>
    public byte CalculateCargaIndex(LogisticsFrete? frete)
    {
        if (frete?.Carga is not { } carga) return 0;
        for (int i = 0; i < cargoMeshes.Count && i < byte.MaxValue; i++)
            foreach (var accepted in cargoMeshes[i].cargasAceitas)
                if (ReferenceEquals(accepted, carga)) return (byte)(i + 1);
        return 0;
    }

    /// <summary>Shows the model at <paramref name="index"/> and hides the others; -1 hides all.</summary>
    public void SetCargoVisible(int index)
    {
        for (int i = 0; i < cargoMeshes.Count; i++)
            cargoMeshes[i].objectVisual?.SetActive(i == index);
        currentCargoIndex = index;
    }

    /// <summary>Applies a cargo record to this copy: the model, the mass and the centre-of-mass height.</summary>
    public void ApplyCargaData(CargaSyncData data)
    {
        SetCargoVisible(data.cargaIndex - 1);
        if (cargaMassPhysic is not null) cargaMassPhysic.Mass = data.cargaMass;
        if (variableCenterOfMass is null) return;
        variableCenterOfMass.UseMassAffectors = true;
        variableCenterOfMass.CenterOfMassHeight = initialComHeight + MaxComRise * Mathf.Clamp(data.cargaMass / FullComRiseMass, 0f, 1f);
    }

    public void TesteFrete()
    {
        int index = CalculateCargaIndex(freteTeste);
        Debug.Log(index.ToString(CultureInfo.InvariantCulture));
        Debug.Log(index > 0 ? string.Format(CultureInfo.InvariantCulture, "Cargo mesh encontrado {0}", index - 1) : "Nenhum cargo mesh encontrado");
    }

    private void SetCargaSyncDataServerRpc(CargaSyncData data, NetworkConnection sender)
    {
        if (!IsServerInitialized || sender != Owner) return;
        cargaData.Value = data;
    }

    private void OnCargaDataChanged(CargaSyncData previous, CargaSyncData next, bool asServer)
    {
        // A host applies it once, as a client.
        if (asServer) return;
        ApplyCargaData(next);
    }

    private IEnumerator AllowDamage()
    {
        yield return new WaitForSeconds(DamageGrace);
        canDamage = true;
    }
}
