namespace Net;

/// <summary>The framework's own warning texts, logged when a call is made where it cannot act.</summary>
public static class NetworkWarnings
{
    public const string ServerNotActive =
        "Cannot complete action because server is not active. This may also occur if the object is not yet initialized, has deinitialized, or if it does not contain a NetworkObject component.";

    public const string ClientNotActive =
        "Cannot complete action because client is not active. This may also occur if the object is not yet initialized, has deinitialized, or if it does not contain a NetworkObject component.";

    public const string NotOwner = "Cannot complete action because you are not the owner of this object. .";
}
