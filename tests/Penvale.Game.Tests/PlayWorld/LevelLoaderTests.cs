using System.Numerics;
using Penvale.Engine;

namespace Penvale.Game.Tests.PlayWorld;

public sealed class LevelLoaderTests : IDisposable
{
    private readonly PlayWorldHost w = new();
    public void Dispose() => w.Dispose();

    [Fact]
    public void A_level_builds_nodes_templates_props_shapes_and_a_hidden_hint()
    {
        var root = w.BuildLevel("""
            {"name":"L", "baseMaxInk": 42, "gravity": [0, -5],
             "objects":[
              {"name":"StartPoint","position":[-3,1]},
              {"name":"Blue","template":"Car","position":[1,2],"rotation":10,
               "props":{"CarController.carID":"Blue","CarController.carColor":"#0000FF","CarBody/WheelJoint.MotorSpeed":-300}},
              {"name":"Floor","box":[10,1],"body":"static","position":[0,-2],"color":"#CCBBAA","layer":"Ground","tag":"Floor"},
              {"name":"Ramp","points":[[0,0],[2,1],[4,1]]},
              {"template":"LevelCanvas"},
              {"name":"Hint","children":[{"points":[[0,0],[3,0]]}]}
             ]}
            """);
        Assert.Equal("L", root.Name);
        var car = root.Find("Blue")!.GetComponent<CarController>()!;
        Assert.Equal("Blue", car.carID);
        Assert.Equal(new Color(0, 0, 1, 1), car.carColor);
        Assert.Equal(-300f, root.Find("Blue/CarBody")!.GetComponent<WheelJoint>()!.MotorSpeed);
        Assert.Equal(10f, car.Transform.LocalRotation);
        var floor = root.Find("Floor")!;
        Assert.Equal(("Ground", "Floor", BodyKind.Static), (floor.LayerName, floor.Tag, floor.GetComponent<RigidBody>()!.Kind));
        Assert.Equal(new Vector2(10, 1), floor.GetComponent<BoxCollider>()!.Size);
        Assert.Equal(3, root.Find("Ramp")!.GetComponent<EdgeCollider>()!.PointCount);
        Assert.Equal(42f, root.GetComponentInChildren<InkBar>()!.baseMaxInk);
        Assert.Equal(new Vector2(0, -5), Physics.Gravity);
        var hint = root.Find("Hint")!;
        Assert.False(hint.ActiveSelf);
        Assert.Equal("HintLine", hint.Transform.GetChild(0).Owner.Tag);
        Assert.Single(LevelHarness.HintStrokes(root));
        SceneObject.DestroyImmediate(root);
        Assert.Equal(new Vector2(0, -9.81f), Physics.Gravity);
    }

    [Theory]
    [InlineData("{\"objects\": [", "is not valid JSON")]
    [InlineData("[]", "the top level must be an object")]
    [InlineData("{\"objects\":[{\"template\":\"NoSuchThing\"}]}", "unknown template 'NoSuchThing'")]
    [InlineData("{\"objects\":[{\"template\":\"Car\",\"props\":{\"Nope.x\":1}}]}", "unknown component type 'Nope'")]
    [InlineData("{\"objects\":[{\"template\":\"Car\",\"props\":{\"CarController.speedy\":1}}]}", "has no public field or property 'speedy'")]
    [InlineData("{\"objects\":[{\"template\":\"Car\",\"props\":{\"CarController.carID\":5}}]}", "expects a text")]
    [InlineData("{\"objects\":[{\"template\":\"Car\",\"props\":{\"CarController.carColor\":\"red\"}}]}", "expects a colour")]
    [InlineData("{\"objects\":[{\"template\":\"Car\",\"props\":{\"Trunk/CarController.carID\":\"x\"}}]}", "has no child 'Trunk'")]
    [InlineData("{\"objects\":[{\"name\":\"A\",\"position\":[1]}]}", "objects[0] ('A').position: expects [x, y]")]
    [InlineData("{\"objects\":[{\"name\":\"A\",\"colour\":\"#fff\"}]}", "unknown node key")]
    [InlineData("{\"baseMaxInk\": 0, \"objects\":[]}", "must be above 0")]
    public void A_bad_file_fails_with_the_file_and_the_problem_and_leaves_nothing(string json, string problem)
    {
        int before = w.Engine.AllObjects.Count;
        var ex = Assert.Throws<LevelLoadException>(() => w.BuildLevel(json));
        Assert.Contains("'test.json'", ex.Message);
        Assert.Contains(problem, ex.Message);
        w.Frames(1);
        Assert.Equal(before, w.Engine.AllObjects.Count);
    }

    [Fact]
    public void Level_files_load_by_resource_path_and_a_bad_one_gives_null_with_a_clear_error()
    {
        var store = w.Engine.Resources;
        var campaign = LevelLoader.ReadList(store, "Prefabs/Levels/campaign");
        Assert.NotEmpty(campaign);
        Assert.All(campaign, p => Assert.True(store.HasTemplate(p), p));
        Assert.False(store.HasTemplate("Prefabs/Levels/campaign"));

        var dir = Path.Combine(Path.GetTempPath(), "penvale-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "Prefabs/Levels/Transport"));
        File.WriteAllText(Path.Combine(dir, "Prefabs/Levels/Transport/Broken.json"), "{\"objects\":[{\"template\":\"Car\",\"props\":{\"CarController.started\":\"yes\"}}]}");
        var old = store.Root;
        try
        {
            store.Root = dir;
            int before = w.Engine.AllObjects.Count;
            var result = LevelLoader.TryInstantiate("Broken", null, out var error);
            Assert.Null(result);
            Assert.Contains("Prefabs/Levels/Transport/Broken.json", error);
            Assert.Contains("expects true or false", error);
            Assert.Equal(before, w.Engine.AllObjects.Count);
            Assert.Null(store.Instantiate("Prefabs/Levels/Transport/Broken"));
            Assert.Equal(before, w.Engine.AllObjects.Count);
        }
        finally { store.Root = old; Directory.Delete(dir, true); }
    }
}
