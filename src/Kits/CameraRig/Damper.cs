namespace Kits.CameraRig;

/// <summary>The rig's damping rule: a damped value covers 99 % of its distance in the damp time, whatever the frame rate.</summary>
public static class Damper
{
    private static readonly float LogResidual = MathF.Log(0.01f);

    /// <summary>The part of <paramref name="distance"/> to cover this frame; all of it when <paramref name="dampTime"/> is 0.</summary>
    public static float Damp(float distance, float dampTime, float deltaTime)
    {
        if (dampTime <= 0f) return distance;
        if (deltaTime <= 0f) return 0f;
        return distance * (1f - MathF.Exp(LogResidual * deltaTime / dampTime));
    }
}
