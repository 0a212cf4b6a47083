using System.Numerics;

namespace Game.Freight;

/// <summary>The progress of a drive with the cargo, saved with the job. Copy it with the copying constructor.</summary>
public sealed class FreteGameplayData
{
    /// <summary>Distance driven with the cargo in game metres (shown divided by 1000 as km).</summary>
    public float distanceTraveled;

    /// <summary>Seconds spent driving to and parking at the destination.</summary>
    public float elapsedTime;

    /// <summary>Cargo damage, 0 (intact) to 1.</summary>
    public float cargoDamage;

    public string? lastScene;
    public Vector3 lastPosition;
    public Quaternion lastRotation;

    /// <summary>The zero vector means that no trailer pose is saved.</summary>
    public Vector3 trailerLastPosition;
    public Quaternion trailerLastRotation;

    /// <summary>The double-pay bonus was taken on the result screen.</summary>
    public bool isAdBonusUsed;

    public FreteGameplayData()
    {
    }

    public FreteGameplayData(FreteGameplayData freteGameplayData)
    {
        ArgumentNullException.ThrowIfNull(freteGameplayData);
        distanceTraveled = freteGameplayData.distanceTraveled;
        elapsedTime = freteGameplayData.elapsedTime;
        cargoDamage = freteGameplayData.cargoDamage;
        lastScene = freteGameplayData.lastScene;
        lastPosition = freteGameplayData.lastPosition;
        lastRotation = freteGameplayData.lastRotation;
        trailerLastPosition = freteGameplayData.trailerLastPosition;
        trailerLastRotation = freteGameplayData.trailerLastRotation;
        isAdBonusUsed = freteGameplayData.isAdBonusUsed;
    }
}
