using Engine.Objects;
using Engine.UI;

namespace Game.Garage;

/// <summary>
/// The details panel of the truck screens: the shown model's name, its traction and one row per known detail.
/// A row shows the value of the entry's detail of the same key (the last one when the key repeats) with the row's
/// unit after it, and hides when the entry has no such detail.
/// </summary>
public sealed class VehicleInfoSpecs : Component
{
    public Text? vehicleName;
    public Text? traction;
    public VehicleInfoItem[] vehicleInfoItems = [];

    /// <summary>Fills the panel for <paramref name="entry"/>; nothing for none.</summary>
    public void UpdateInfos(VehicleDataSO? entry)
    {
        if (entry is null) return;
        if (vehicleName is not null) vehicleName.Content = entry.previewName;
        if (traction is not null) traction.Content = entry.GetTractionDisplayName();
        foreach (var row in vehicleInfoItems)
        {
            bool matched = false;
            foreach (var info in entry.vehicleInfoSpecs)
            {
                if (info.key != row.key) continue;
                row.SetValue(info.value);
                matched = true;
            }
            row.content?.SetActive(matched);
        }
    }

    /// <summary>One row of the panel: the detail key it shows, its unit, its object, label and value texts.</summary>
    public sealed class VehicleInfoItem
    {
        public string key = "";
        public Type type;
        public GameObject? content;
        public Text? label;
        public Text? value;

        /// <summary>The value text becomes <paramref name="content"/>, a space and the unit (nothing after the space for <see cref="Type.None"/>).</summary>
        public void SetValue(string content)
        {
            if (value is not null) value.Content = content + " " + UnitOf(type);
        }

        public static string UnitOf(Type type) => type switch
        {
            Type.Litros => "L",
            Type.Peso => "Kg",
            Type.Potencia => "Hp",
            Type.Torque => "Nm",
            Type.Pressao => "Bar",
            _ => "",
        };

        /// <summary>The kind of value a row holds, which names its unit.</summary>
        public enum Type
        {
            None = 0,
            Litros = 1,
            Peso = 2,
            Potencia = 3,
            Torque = 4,
            Pressao = 5,
        }
    }
}
