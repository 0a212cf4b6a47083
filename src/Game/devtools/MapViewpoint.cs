using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.App;
using Engine.Logging;
using Engine.Rendering;
using Game.Freight;

namespace Game.Devtools;

/// <summary>
/// The developer option <c>--view KIND:NAME</c>: opens the map with its camera at a named place, for looking
/// at the map and for screenshots. Kinds: city, highway (a road, optionally "@metres" along it), fuel, company,
/// sign (a company's sign from its access road) and rest; names are matched by id or display name, ignoring case and accents.
/// </summary>
public static class MapViewpoint
{
    public const string Option = "--view";

    public static bool IsRequested(LaunchOptions options) => options.ValueOf(Option) is not null;

    /// <summary>Moves the map's camera to the requested place, when the option is given; a bad place is logged.</summary>
    public static void Apply(MapModel map, Camera camera)
    {
        var place = Application.Options.ValueOf(Option);
        if (place is null) return;
        if (!TryFind(map, place, out var eye, out var target, out var error))
        {
            Debug.LogWarning($"[Map] {Option} {place}: {error}");
            return;
        }
        camera.Transform.Position = eye;
        camera.Transform.LookAt(target);
        Debug.Log(string.Create(CultureInfo.InvariantCulture, $"[Map] Viewing {place} from ({eye.X:F0}, {eye.Y:F0}, {eye.Z:F0})"));
    }

    /// <summary>Where to stand and where to look for a place such as "city:São Paulo" or "highway:br381@5000".</summary>
    public static bool TryFind(MapModel map, string place, out Vector3 eye, out Vector3 target, out string error)
    {
        eye = target = default;
        int colon = place.IndexOf(':');
        if (colon <= 0)
        {
            error = "expected KIND:NAME, with KIND one of city, highway, fuel, company, sign, rest";
            return false;
        }
        var kind = place[..colon].Trim().ToLowerInvariant();
        var name = place[(colon + 1)..].Trim();
        switch (kind)
        {
            case "city":
                var city = map.Data.cities.FirstOrDefault(c => Matches(name, c.id, c.asset?.city));
                if (city is null) return Unknown("city", name, map.Data.cities.Select(c => c.asset?.city ?? c.id), out error);
                var centre = new Vector3(city.x, city.y, city.z);
                // From the south-east, with the sun behind the camera.
                eye = centre + new Vector3(0.55f, 0f, -0.6f) * city.radius + Vector3.UnitY * city.radius * 0.3f;
                target = centre + new Vector3(-0.1f, 0f, 0.1f) * city.radius;
                break;
            case "highway":
                var at = name.LastIndexOf('@');
                float? distance = null;
                if (at > 0 && float.TryParse(name[(at + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var d))
                {
                    distance = d;
                    name = name[..at];
                }
                var road = map.Roads.FirstOrDefault(r => Matches(name, r.Id, r.Name));
                if (road is null) return Unknown("road", name, map.Roads.Select(r => r.Id), out error);
                float s = Math.Clamp(distance ?? road.Curve.Length * 0.35f, 0f, road.Curve.Length);
                var p = road.Curve.PositionAt(s);
                eye = p + road.Curve.RightAt(s) * 7f + Vector3.UnitY * 10f;
                target = road.Curve.PositionAt(Math.Min(s + 140f, road.Curve.Length)) + Vector3.UnitY * 2f;
                break;
            case "fuel":
            case "rest":
                var sites = kind == "fuel" ? map.FuelStations : map.RestAreas;
                var site = sites.FirstOrDefault(x => Matches(name, x.Id, x.Name));
                if (site is null) return Unknown(kind == "fuel" ? "fuel station" : "rest area", name, sites.Select(x => x.Name), out error);
                eye = site.ToWorld(-58f, -6f, 11f);
                target = site.ToWorld(4f, site.InnerEdge + 15f, 3f);
                break;
            case "company":
            case "sign":
                var yard = map.Yards.FirstOrDefault(y => Matches(name, y.Company.id, y.Company.empresa?.empresaName));
                if (yard is null) return Unknown("company", name, map.Yards.Select(y => y.Company.empresa?.empresaName ?? y.Company.id), out error);
                if (kind == "sign")
                {
                    // From the access road, as a driver coming to the gate sees the company's sign, icon and name.
                    float signX = -Content.Map.YardLayout.GateHalfWidth - 3f;
                    eye = yard.ToWorld(signX + 9f, -24f, 4f);
                    target = yard.ToWorld(signX, 1.2f, 8.5f);
                    break;
                }
                eye = yard.ToWorld(yard.Width * 0.9f, -45f, 38f);
                target = yard.ToWorld(0f, yard.Depth * 0.45f);
                break;
            default:
                error = $"unknown kind '{kind}': use city, highway, fuel, company, sign or rest";
                return false;
        }
        error = "";
        return true;
    }

    private static bool Unknown(string what, string name, IEnumerable<string> known, out string error)
    {
        error = $"no {what} named '{name}'; try one of: {string.Join(", ", known)}";
        return false;
    }

    private static bool Matches(string wanted, params string?[] names) =>
        names.Any(n => n is not null && Fold(n) == Fold(wanted));

    /// <summary>Lower case without accents, spaces or dashes: "São Paulo", "sao-paulo" and "SAOPAULO" all match.</summary>
    private static string Fold(string text)
    {
        var sb = new StringBuilder();
        foreach (var c in text.Normalize(NormalizationForm.FormD))
            if (char.IsLetterOrDigit(c)) sb.Append(char.ToLowerInvariant(c));
        return sb.ToString();
    }
}
