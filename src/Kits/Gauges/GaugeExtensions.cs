/*
 * Gives Speedometer the RectTransform beside a gauge component, to set its pivot.
 */
using Engine.Objects;
using Engine.UI;

namespace Kits.Gauges;

internal static class GaugeExtensions
{
    /// <summary>
    /// Relies on the object already having one, as GaugeParts.Box ensures.
    /// </summary>
    public static RectTransform RectTransform(this Component component) => component.GetComponent<RectTransform>()!;
}
