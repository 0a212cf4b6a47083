using Engine.Assets;
using Engine.Logging;

namespace Game.Menus;

/// <summary>
/// The maker's web site (a data asset, "config/StudioSite" under the assets folder; the default address when
/// absent) and the pages of it the game links to.
/// </summary>
public sealed class StudioSite : DataAsset
{
    public const string ResourceName = "config/StudioSite";
    public const string PrivacyPolicyPath = "/politicas";

    /// <summary>The site's address, http or https, without a path.</summary>
    public string siteAddress = "https://estudio-ipe-amarelo.example";

    public static StudioSite Current => Resources.Load<StudioSite>(ResourceName) ?? new StudioSite();

    /// <summary>
    /// The privacy-policy page: the site's address followed by "/politicas". Null (logged) when the setting is not
    /// an http or https address, so nothing else is ever opened.
    /// </summary>
    public string? PrivacyPolicyUrl()
    {
        var site = (siteAddress ?? "").Trim().TrimEnd('/');
        if (Uri.TryCreate(site + PrivacyPolicyPath, UriKind.Absolute, out var page) &&
            (page.Scheme == Uri.UriSchemeHttps || page.Scheme == Uri.UriSchemeHttp) &&
            string.IsNullOrEmpty(page.Query) && string.IsNullOrEmpty(page.Fragment) && page.AbsolutePath == PrivacyPolicyPath)
            return page.AbsoluteUri;
        Debug.LogWarning($"The studio's site address '{siteAddress}' in '{ResourceName}' is not an http or https address without a path; the privacy policy cannot be opened");
        return null;
    }
}
