/*
 * Compares two ways of reading a faulty scene file: Check gathers the faults and carries on, while
 * a load for play throws at the first one. The main test writes a scene that includes a second
 * file and holds a state machine graph, then compares the complete list of faults, in order, by
 * file and JSON path. It goes on to inspect the partly built scene that Check returns beside the
 * errors. The fixture's folder and registry are shared by the tests of the class.
 */
using Outpost.Host.Content;
using Outpost.Host.Platform;

namespace Outpost.Host.Tests.Content;

/// <summary>Checking a scene file without playing it: every fault, not only the first, and nothing of the scene runs.</summary>
public sealed class SceneCheckTests : IClassFixture<ContentFixture>
{
    private readonly ContentFixture _content;

    public SceneCheckTests(ContentFixture content) => _content = content;

    [Fact]
    public void A_check_reports_every_fault_of_the_file_its_includes_and_its_graphs_and_creates_no_component()
    {
        Directory.CreateDirectory(Path.Combine(_content.Root, "scenes", "stations"));
        // This included file holds one fault of each reading stage: a scale that is no vector,
        // seen while the objects are read, and a reference to a missing object, seen when
        // component fields are set.
        File.WriteAllText(Path.Combine(_content.Root, "scenes", "stations", "two.scene.json"), """
            { "objects": [ { "name": "A", "scale": "big" }, { "name": "B", "components": [{ "type": "Probe", "target": "Nowhere" }] } ] }
            """);
        var path = Path.Combine(_content.Root, "scenes", "check.scene.json");
        File.WriteAllText(path, """
            {
              "materials": { "Red": { "color": [1, 0] } },
              "objects": [
                { "name": "Level", "positon": [0, 0, 0], "children": [ { "name": "Target" } ] },
                { "name": "Probe", "position": [0, "up", 0], "components": [
                  { "type": "Probe", "speed": "fast", "count": 1.5, "target": "Level/Target" },
                  { "type": "Nope" },
                  { "type": "StateMachine", "graph": { "events": ["go"], "states": [
                    { "name": "A", "actions": [{ "type": "NoSuchAction" }], "transitions": { "went": "A", "go": "Z" } } ] } }
                ] },
                { "name": "Station", "include": "stations/two.scene.json" }
              ]
            }
            """);
        // Passing its own services gives the test a memory log that no other load has written to.
        var services = new SceneServices();

        var (errors, scene) = new SceneLoader(_content.Registry).Check(path, _content.Root, services);

        // The order shows two passes. Materials, objects and component types are read first,
        // through the included file as well, so its bad scale comes before the speed of the outer
        // probe. Component fields and graphs follow, outer file first, which puts the missing
        // target last. "Level/Target" is absent from the list because it resolves even though
        // Level itself has a misspelt key.
        Assert.Equal(
            [
                ("scenes/check.scene.json", "$.materials.Red.color"),
                ("scenes/check.scene.json", "$.objects[0].positon"),
                ("scenes/check.scene.json", "$.objects[1].position[1]"),
                ("scenes/check.scene.json", "$.objects[1].components[1].type"),
                ("scenes/stations/two.scene.json", "$.objects[0].scale"),
                ("scenes/check.scene.json", "$.objects[1].components[0].speed"),
                ("scenes/check.scene.json", "$.objects[1].components[0].count"),
                ("scenes/check.scene.json", "$.objects[1].components[2].graph.states[0].actions[0].type"),
                ("scenes/check.scene.json", "$.objects[1].components[2].graph.states[0].transitions.went"),
                ("scenes/check.scene.json", "$.objects[1].components[2].graph.states[0].transitions.go"),
                ("scenes/stations/two.scene.json", "$.objects[1].components[0].target"),
            ],
            errors.Select(e => (e.File, e.JsonPath)));
        // The last error lies in the included file, so it also carries the place of the include:
        // the third root object of the outer file.
        Assert.Equal([new ContentLocation("scenes/check.scene.json", "$.objects[2]")], errors[^1].IncludedBy);
        // The parts around the faults were read: the probe's good reference is wired, and nothing was created or enabled.
        Assert.Same(scene!.Find("Level/Target"), scene.Find("Probe")!.GetComponent<Probe>()!.target);
        Assert.Null(scene.Find("Probe")!.GetComponent<Probe>()!.SeenAtCreated);
        Assert.Empty(services.MemoryLog!.Entries);
    }

    [Fact]
    public void Loading_for_play_still_stops_at_the_first_fault()
    {
        // Both objects are faulty, yet the error names the position of A, the earlier one, and the
        // scale of B is not reported.
        var error = Assert.Throws<ContentError>(() => _content.Load("""
            { "objects": [ { "name": "A", "position": [0, "up", 0] }, { "name": "B", "scale": "big" } ] }
            """));
        Assert.Equal("$.objects[0].position[1]", error.JsonPath);
    }
}
