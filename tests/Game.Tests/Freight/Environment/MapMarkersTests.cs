/*
 * Checks the markers of the loaded map scene: icons, name labels, fuel signs and post-processing
 * volumes. The tests share the one scene the class fixture provides and only read it, so they need
 * no order among themselves. Each finds its map sites or components through the All helper, then
 * compares what hangs under them with the site's own data, the MapMarkers constants or the
 * billboard manager's list.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.PostProcessing;
using Game.Content;
using Game.Content.Map;
using Game.Freight;

namespace Game.Tests.Freight.Environment;

public sealed class MapMarkersTests(MapSceneFixture scene) : IClassFixture<MapSceneFixture>
{
    /// <summary>
    /// Inactive objects are included, so the counts and searches below also cover markers and
    /// volumes that are switched off when the scene is read.
    /// </summary>
    private T[] All<T>() where T : class => scene.Root.GetComponentsInChildren<T>(includeInactive: true);

    [Fact]
    public void EveryCompanyAndFuelStationHasAnIconThatGrowsWithDistanceAndEveryIconIsListedByTheScenesManager()
    {
        var manager = BillboardsManager.Instance;
        Assert.NotNull(manager);
        foreach (var company in All<MapCompanySite>())
        {
            // Single fails on a company with no icon as well as on one with two.
            var icon = company.GetComponentsInChildren<BillboardItem>().Single();
            Assert.True(icon.changeScale);
            Assert.Equal(MapMarkers.IconScale, icon.maxScale);
            Assert.Contains(icon, manager.activeBillboards);
        }
        foreach (var station in All<MapFuelStationSite>())
            Assert.Contains(station.GetComponentsInChildren<BillboardItem>(), b => b.changeScale && manager.activeBillboards.Contains(b));
        // Together with the membership checks above, equal counts catch a billboard that was never
        // registered or was listed twice, inactive ones included.
        Assert.Equal(All<BillboardItem>().Length, manager.activeBillboards.Count);
    }

    [Fact]
    public void CompanyAndCityNamesStandOnUprightCanvasesOverTheirPlaces()
    {
        foreach (var company in All<MapCompanySite>())
        {
            var label = company.GetComponentsInChildren<WorldText>().Single();
            Assert.Equal(company.empresa!.empresaName, label.Text);
            var canvas = label.GetComponent<WorldSpaceBillboardItem>()!.worldSpaceCanvasBillboard;
            Assert.NotNull(canvas);
            Assert.True(canvas.onlyYAxis);
            Assert.Contains(label.GetComponent<WorldSpaceBillboardItem>()!, canvas.billboardItems);
        }
        foreach (var city in All<MapCitySite>())
        {
            var label = city.GetComponentsInChildren<WorldText>().Single();
            Assert.Equal(city.city!.city, label.Text);
            // The name must hang more than 50 units above the city's own position.
            Assert.True(label.Transform.Position.Y > city.Transform.Position.Y + 50f, $"{city.city.city}'s name hangs over the city");
        }
    }

    [Fact]
    public void FuelSignsStandBesideTheRoadBeforeTheirStationsAndSayHowFar()
    {
        var signs = All<BillboardItem>().Where(b => b.GameObject.Name == "Fuel sign").ToArray();
        Assert.NotEmpty(signs);
        foreach (var sign in signs)
        {
            var station = sign.GetComponentInParent<MapFuelStationSite>()!;
            // Both heights are zeroed, so a slope between sign and station does not count towards
            // the distance.
            float distance = Vector3.Distance(sign.Transform.Position with { Y = 0f }, station.Transform.Position with { Y = 0f });
            Assert.InRange(distance, MapMarkers.SignAhead - 40f, MapMarkers.SignAhead + 40f);
            Assert.Equal($"{(int)MapMarkers.SignAhead} m", sign.GetComponentInChildren<WorldText>()!.Text);
        }
    }

    [Fact]
    public void TheWorldHasOneVolumePerPostProcessingChoiceWithItsToneMapping()
    {
        var graphics = All<WorldGraphicsSettings>().Single();
        Assert.Equal(PostProcessingChoices.All.Count, graphics.postProcessings.Length);
        for (int i = 0; i < graphics.postProcessings.Length; i++)
        {
            var profile = graphics.postProcessings[i]!.Profile!;
            Assert.True(profile.Has<ColorAdjustments>());
            // A profile without tone mapping gives null, which must match a choice whose own
            // tonemapping is null.
            var tone = profile.TryGet<Tonemapping>(out var t) ? t.Mode : (TonemappingMode?)null;
            Assert.Equal(PostProcessingChoices.All[i].tonemapping, tone);
        }
    }
}
