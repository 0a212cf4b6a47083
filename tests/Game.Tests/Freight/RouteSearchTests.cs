/*
 * Checks the route search and the nearest and furthest lookups of AStarManager on small graphs
 * written as text. Build turns the two strings into nodes under one root, records them in byName
 * and sets graph, so it has to run before Route or a lookup. Route joins the names along the path
 * into one string, which makes an empty string mean that no route was found.
 * AnEmptyGraphFindsNothing sets graph itself, because it needs a manager with no nodes under it.
 */
using System.Numerics;
using Engine.Objects;
using Game.Freight;

namespace Game.Tests.Freight;

public sealed class RouteSearchTests : IDisposable
{
    private readonly GameTestWorld game = new();
    private readonly Dictionary<string, Node> byName = new();
    private AStarManager graph = null!;

    public void Dispose() => game.Dispose();

    /// <summary>Builds a graph from "name@x,y,z" nodes and "a>b" (one way) or "a-b" (both ways) links.</summary>
    private void Build(string nodes, string links)
    {
        var root = new GameObject("graph");
        foreach (var entry in nodes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = entry.Split('@');
            var xyz = parts[1].Split(',').Select(float.Parse).ToArray();
            var go = new GameObject(parts[0]);
            go.Transform.SetParent(root.Transform, false);
            go.Transform.Position = new Vector3(xyz[0], xyz[1], xyz[2]);
            byName[parts[0]] = go.AddComponent<Node>();
        }
        foreach (var link in links.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            bool twoWay = link.Contains('-');
            // Both separators split the link, so a node name can contain neither; coordinates may
            // still be negative because the node string is not split on '-'.
            var ends = link.Split('-', '>');
            byName[ends[0]].connections.Add(byName[ends[1]]);
            if (twoWay) byName[ends[1]].connections.Add(byName[ends[0]]);
        }
        // The manager joins the root last, when the nodes and their links are already in place.
        graph = root.AddComponent<AStarManager>();
    }

    private string Route(string from, string to) =>
        string.Join(" ", graph.GeneratePath(byName[from], byName[to]).Select(n => n.Name));

    /// <summary>
    /// In the detour row a-b-c measures 2 x sqrt(26) = 10.2 and a-d-c 2 x sqrt(1625) = 80.6. In the
    /// hill row the ground distances are 10 over the hill and 2 x sqrt(29) = 10.8 over the flat;
    /// counting the height of 300 would turn that result around.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Routes => new()
    {
        // nodes, links, from, to, expected route
        { "a@0,0,0 b@10,0,0 c@20,0,0", "a-b b-c", "a", "c", "a b c" },
        { "a@0,0,0", "", "a", "a", "a" },
        { "a@0,0,0 b@10,0,0 c@20,0,0", "a-b", "a", "c", "" },
        // One-way links are driven only one way.
        { "a@0,0,0 b@10,0,0", "a>b", "b", "a", "" },
        // The shorter detour wins over the direct but longer road.
        { "a@0,0,0 b@5,0,1 c@10,0,0 d@5,0,40", "a-b b-c a-d d-c", "a", "c", "a b c" },
        // Height is ignored: the hill road is as short as it looks from above.
        { "a@0,0,0 hill@5,300,0 c@10,0,0 flat@5,0,2", "a-hill hill-c a-flat flat-c", "a", "c", "a hill c" },
        // Equal routes: the node that entered the open list first is expanded first.
        { "a@0,0,0 up@5,0,5 down@5,0,-5 c@10,0,0", "a>up a>down up>c down>c", "a", "c", "a up c" },
        { "a@0,0,0 up@5,0,5 down@5,0,-5 c@10,0,0", "a>down a>up up>c down>c", "a", "c", "a down c" },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void RoutesFollowTheGraph(string nodes, string links, string from, string to, string expected)
    {
        Build(nodes, links);
        Assert.Equal(expected, Route(from, to));
    }

    [Fact]
    public void AClosedNodeCutsTheGraphAndReopeningRestoresTheRoute()
    {
        Build("a@0,0,0 bridge@10,0,0 c@20,0,0", "a-bridge bridge-c");
        byName["bridge"].GameObject.SetActive(false);
        Assert.Equal("", Route("a", "c"));
        // Deactivating keeps the node in the list, so reopening needs no rebuild of the graph.
        Assert.Equal(3, graph.nodes.Count);
        byName["bridge"].GameObject.SetActive(true);
        Assert.Equal("a bridge c", Route("a", "c"));
    }

    [Fact]
    public void RepeatedSearchesDoNotSeeEachOthersScores()
    {
        Build("a@0,0,0 b@10,0,0 c@20,0,0 d@30,0,0", "a-b b-c c-d");
        Assert.Equal("a b c d", Route("a", "d"));
        Assert.Equal("d c b", Route("d", "b"));
        Assert.Equal("b c d", Route("b", "d"));
    }

    [Fact]
    public void NearestAndFurthestUseTheGroundPlane()
    {
        // Ground distances from the origin are 3, 3, 1, 0 and 400; high wins despite its height of
        // 50 once closed, at 0, is inactive.
        Build("first@3,0,0 second@-3,0,0 high@0,50,1 closed@0,0,0 far@400,0,0", "");
        byName["closed"].GameObject.SetActive(false);
        Assert.Same(byName["high"], graph.FindNearestNode(Vector3.Zero));
        byName["high"].GameObject.SetActive(false);
        // Equal distances: the earlier node in the hierarchy wins.
        Assert.Same(byName["first"], graph.FindNearestNode(Vector3.Zero));
        Assert.Same(byName["far"], graph.FindFurthestNode(Vector3.Zero));
        // The nearest open node is far, 19600 away, and the lookup still gives null, so callers
        // must expect null even when the graph has nodes.
        Assert.Null(graph.FindNearestNode(new Vector3(20000, 0, 0)));
    }

    [Fact]
    public void AnEmptyGraphFindsNothing()
    {
        graph = new GameObject("empty").AddComponent<AStarManager>();
        var loose = new GameObject("loose").AddComponent<Node>();
        Assert.Empty(graph.GeneratePath(loose, loose));
        Assert.Null(graph.FindNearestNode(Vector3.Zero));
        Assert.Null(graph.FindFurthestNode(Vector3.Zero));
    }
}
