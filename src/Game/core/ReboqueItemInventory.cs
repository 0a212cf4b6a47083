using Game.Garage;

namespace Game.Core;

/// <summary>One trailer: owned by the player, or lent by a company for a job in this run.</summary>
public sealed class ReboqueItemInventory
{
    /// <summary>Unique key of this trailer (a GUID text).</summary>
    public string? saveKey;

    /// <summary>The trailer model: a <see cref="ReboqueDataSO.reboqueSOKey"/> of the catalogue.</summary>
    public string? scriptableObjectKey;

    /// <summary>Set when the trailer joins the owned list; false for a lent company trailer.</summary>
    public bool isPlayerInventory;

    /// <summary>Customization in the older JSON form; emptied once converted.</summary>
    public string? customizationJson;
    public TrailerCustomizationData customizationData = new();

    public ReboqueItemInventory()
    {
    }

    /// <summary>A copy of every field; the copy shares the source's customization record (the same object).</summary>
    public ReboqueItemInventory(ReboqueItemInventory source)
    {
        ArgumentNullException.ThrowIfNull(source);
        saveKey = source.saveKey;
        scriptableObjectKey = source.scriptableObjectKey;
        isPlayerInventory = source.isPlayerInventory;
        customizationJson = source.customizationJson;
        customizationData = source.customizationData;
    }
}
