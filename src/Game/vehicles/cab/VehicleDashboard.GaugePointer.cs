using System.Numerics;
using Engine.Maths;
using Engine.Objects;

namespace Game.Vehicles.Cab;

public sealed partial class VehicleDashboard
{
    /// <summary>One needle: its angles at the dial's two ends and the dial's range of values.</summary>
    public sealed class GaugePointer
    {
        /// <summary>The needle; a gauge without one is skipped.</summary>
        public Transform? pointer;

        /// <summary>Needle angles at the minimum, degrees.</summary>
        public Vector3 zeroEuler;

        /// <summary>Needle angles at the maximum, degrees; only z is used.</summary>
        public Vector3 fullEuler;

        public float minValue;
        public float maxValue;

        /// <summary>Added to the speed before display (the speed gauge).</summary>
        public float offsetValue;

        /// <summary>Turns the needle about its z to the value's place on the dial, stopping at the ends; an empty range shows the minimum.</summary>
        public void UpdatePointer(float value)
        {
            if (!pointer.IsAlive()) return;
            float t = maxValue == minValue || !float.IsFinite(value) ? 0f : Mathf.Clamp01((value - minValue) / (maxValue - minValue));
            float z = zeroEuler.Z + (fullEuler.Z - zeroEuler.Z) * t;
            pointer.LocalEulerAngles = new Vector3(zeroEuler.X, zeroEuler.Y, z);
        }
    }
}
