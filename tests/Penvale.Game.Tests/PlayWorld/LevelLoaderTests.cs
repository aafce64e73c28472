/*
 * Feeds level JSON to LevelLoader and checks the objects built, the error messages and the
 * resolved paths. Inline text goes through w.BuildLevel or LevelLoader.ParseText, files on disk
 * through TryInstantiate or Parse. Tests that need their own files point the engine's
 * ResourceStore.Root at a temporary folder, mostly through LevelFolder, and the old root is put
 * back when they end. Several failure tests compare the engine's AllObjects count before and
 * after, so that objects left over from a failed load show up as a difference.
 */
using System.Numerics;
using Levels;
using Penvale.Engine;
using PlayWorld;

namespace Penvale.Game.Tests.PlayWorld;

public sealed class LevelLoaderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the rows of a theory do not
    /// share a host; Dispose runs after each.
    /// </summary>
    private readonly PlayWorldHost w = new();
    public void Dispose() => w.Dispose();

    [Fact]
    public void A_level_builds_nodes_templates_props_shapes_and_a_hidden_hint()
    {
        // A props key is an optional child path, then component type, dot and member.
        // "CarBody/WheelJoint.MotorSpeed" therefore sets a value on the child CarBody, while
        // "CarController.carID" sets one on the object itself.
        var root = w.BuildLevel("""
            {"name":"L", "baseMaxInk": 42, "gravity": [0, -5], "bombs": 4,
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
        // Six hex digits give no alpha, and the colour comes out opaque: #0000FF becomes (0, 0, 1,
        // 1).
        Assert.Equal(new Color(0, 0, 1, 1), car.carColor);
        Assert.Equal(-300f, root.Find("Blue/CarBody")!.GetComponent<WheelJoint>()!.MotorSpeed);
        Assert.Equal(10f, car.Transform.LocalRotation);
        var floor = root.Find("Floor")!;
        Assert.Equal(("Ground", "Floor", BodyKind.Static), (floor.LayerName, floor.Tag, floor.GetComponent<RigidBody>()!.Kind));
        Assert.Equal(new Vector2(10, 1), floor.GetComponent<BoxCollider>()!.Size);
        // A node with points gets an edge collider with one point per pair, here three.
        Assert.Equal(3, root.Find("Ramp")!.GetComponent<EdgeCollider>()!.PointCount);
        // baseMaxInk stands at the top of the JSON but ends up on an InkBar below the root, so the
        // level needs an object that carries one.
        Assert.Equal(42f, root.GetComponentInChildren<InkBar>()!.baseMaxInk);
        // Gravity belongs to the physics world, not to the level's objects, so a level changes it
        // for everything until it is destroyed.
        Assert.Equal(new Vector2(0, -5), Physics.Gravity);
        Assert.Equal(4, BombStock.Of(root));
        var hint = root.Find("Hint")!;
        // The JSON has no key that hides this node or tags its line; the loader does both for the
        // node named Hint.
        Assert.False(hint.ActiveSelf);
        Assert.Equal("HintLine", hint.Transform.GetChild(0).Owner.Tag);
        Assert.Single(LevelHarness.HintStrokes(root));
        // Destruction has to be immediate, because the next line expects the default gravity back
        // without a frame having run.
        SceneObject.DestroyImmediate(root);
        Assert.Equal(new Vector2(0, -9.81f), Physics.Gravity);
    }

    [Fact]
    public void Objects_in_a_row_each_keep_their_own_layer_and_body_kind()
    {
        // Neighbours repeat and change layer and body in turn, and E states neither. A value
        // carried over from the object before would show, for example as Ground and Static on E
        // after D.
        var root = w.BuildLevel("""
            {"objects":[
              {"name":"A","box":[1,1],"layer":"Ground","body":"static"},
              {"name":"B","box":[1,1],"layer":"Ground","body":"dynamic"},
              {"name":"C","box":[1,1],"layer":"Default","body":"kinematic"},
              {"name":"D","box":[1,1],"layer":"Ground","body":"static"},
              {"name":"E","box":[1,1]}
             ]}
            """);
        // A box without a body key gets no RigidBody, so ?.Kind yields null for E instead of
        // throwing.
        var got = new[] { "A", "B", "C", "D", "E" }.Select(n => root.Find(n)!).Select(o => (o.LayerName, o.GetComponent<RigidBody>()?.Kind));
        Assert.Equal(new (string, BodyKind?)[] { ("Ground", BodyKind.Static), ("Ground", BodyKind.Dynamic), ("Default", BodyKind.Kinematic), ("Ground", BodyKind.Static), ("Default", null) }, got);
    }

    /// <summary>
    /// The second value is only a fragment of the message, so the wording around it may change
    /// freely. Object and point indexes in the paths count from 0. The largest float is about
    /// 3.4e38, which puts 3.5e38 and -4e38 just outside the range.
    /// </summary>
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
    [InlineData("{\"bombs\": 0, \"objects\":[]}", "bombs: must be 1 to 99")]
    [InlineData("{\"bombs\": 100, \"objects\":[]}", "bombs: must be 1 to 99")]
    [InlineData("{\"bombs\": 2.5, \"objects\":[]}", "bombs: expects a whole number")]
    [InlineData("{\"objects\":[{\"name\":\"A\",\"layer\":\"Gorund\"}]}", "objects[0] ('A').layer: unknown physics layer 'Gorund'")]
    // Beyond the float range: finite as a double, infinite once converted.
    [InlineData("{\"objects\":[{\"name\":\"A\",\"position\":[1e39, 0]}]}", "objects[0] ('A').position: expects a number")]
    [InlineData("{\"objects\":[{\"name\":\"A\",\"scale\":[1, -1e300]}]}", "objects[0] ('A').scale: expects a number")]
    [InlineData("{\"objects\":[{\"name\":\"A\",\"box\":[3.5e38, 1]}]}", "objects[0] ('A').box: expects a number")]
    [InlineData("{\"objects\":[{\"name\":\"A\",\"box\":[1, 1],\"body\":\"dynamic\",\"mass\":1e39}]}", "objects[0] ('A').mass: expects a number")]
    [InlineData("{\"gravity\": [0, -1e200], \"objects\":[]}", "gravity: expects a number")]
    [InlineData("{\"objects\":[{\"name\":\"A\",\"points\":[[0,0],[1e39,1]]}]}", "objects[0] ('A').points[1]: expects a number")]
    [InlineData("{\"objects\":[{\"template\":\"Car\",\"props\":{\"CarBody/WheelJoint.MotorSpeed\":-4e38}}]}", "[\"CarBody/WheelJoint.MotorSpeed\"]: expects a number")]
    // The path names the object by its place and its name, also further down a file and inside children.
    [InlineData("{\"objects\":[{\"box\":[1,1]},{\"name\":\"B\",\"layer\":\"Default\"},{\"name\":\"C\",\"layer\":\"Gorund\"}]}", "objects[2] ('C').layer: unknown physics layer 'Gorund'")]
    [InlineData("{\"objects\":[{\"name\":\"P\",\"children\":[{\"box\":[1,1]},{\"box\":[0,1]}]}]}", "objects[0] ('P').children[1].box: sizes must be above 0")]
    [InlineData("{\"objects\":[{\"box\":[1,1]},{\"points\":[[0,0]]}]}", "objects[1].points: a line needs at least 2 points")]
    // A key written with escapes is the same key.
    [InlineData("{\"objects\":[{\"name\":\"A\",\"\\u0062ox\":[1]}]}", "objects[0] ('A').box: expects [x, y]")]
    [InlineData("{\"objects\":[{\"name\":\"A\",\"body\":\"floating\"}]}", "objects[0] ('A').body: 'floating' is not static, dynamic or kinematic")]
    [InlineData("{\"objects\":[{\"name\":\"A\",\"body\":3}]}", "objects[0] ('A').body: expects a text")]
    public void A_bad_file_fails_with_the_file_and_the_problem_and_leaves_nothing(string json, string problem)
    {
        // Counted after the host is up, so its own objects are in the number and only what the
        // failed load adds can change it.
        int before = w.Engine.AllObjects.Count;
        var ex = Assert.Throws<LevelLoadException>(() => w.BuildLevel(json));
        // 'test.json' is the file name that inline text is reported under.
        Assert.Contains("'test.json'", ex.Message);
        Assert.Contains(problem, ex.Message);
        // One frame runs before counting, so that destruction put off until a frame has taken
        // effect.
        w.Frames(1);
        Assert.Equal(before, w.Engine.AllObjects.Count);
    }

    /// <summary>
    /// A bare name is looked up in the level folders, a name with a folder is taken below
    /// Prefabs/Levels, and a full path stays as it is. A trailing .json is dropped. A name found
    /// nowhere still gives a path, under Samples, so a result does not prove that the file exists.
    /// </summary>
    [Theory]
    [InlineData("C05", "Prefabs/Levels/Campaign/C05")]
    [InlineData("A01_Gap", "Prefabs/Levels/Samples/A01_Gap")]
    [InlineData("P03.json", "Prefabs/Levels/Transport/P03")]
    [InlineData("B02", "Prefabs/Levels/Bomb/B02")]
    [InlineData("Bomb/B02", "Prefabs/Levels/Bomb/B02")]
    [InlineData("Prefabs/Levels/Dazzle/D04", "Prefabs/Levels/Dazzle/D04")]
    [InlineData("NoSuchLevel", "Prefabs/Levels/Samples/NoSuchLevel")]
    public void A_bare_level_name_is_found_in_whichever_shipped_folder_holds_it(string name, string path)
    {
        Assert.Equal(path, LevelLoader.ResolveLevelPath(name, w.Engine.Resources));
    }

    [Fact]
    public void Level_files_load_by_resource_path_and_a_bad_one_gives_null_with_a_clear_error()
    {
        var store = w.Engine.Resources;
        var campaign = LevelLoader.ReadList(store, "Prefabs/Levels/campaign");
        // Without this check an empty list would pass the next assertion, which holds for a list
        // with no entries.
        Assert.NotEmpty(campaign);
        // The path is passed as the message too, so a failure names the entry that has no level
        // file.
        Assert.All(campaign, p => Assert.True(store.HasTemplate(p), p));
        // The list is a JSON file beside the level folders, yet it must not count as a level that
        // can be built.
        Assert.False(store.HasTemplate("Prefabs/Levels/campaign"));

        var dir = Path.Combine(Path.GetTempPath(), "penvale-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "Prefabs/Levels/Transport"));
        // The JSON itself is valid; the load fails only because a text is given for a member that
        // takes true or false.
        File.WriteAllText(Path.Combine(dir, "Prefabs/Levels/Transport/Broken.json"), "{\"objects\":[{\"template\":\"Car\",\"props\":{\"CarController.started\":\"yes\"}}]}");
        // Kept so that the finally block can restore it even when an assertion throws.
        var old = store.Root;
        try
        {
            store.Root = dir;
            int before = w.Engine.AllObjects.Count;
            // TryInstantiate is given no store, so the root of the engine's own store must already
            // be switched for the bare name to be found in Transport.
            var result = LevelLoader.TryInstantiate("Broken", null, out var error);
            Assert.Null(result);
            Assert.Contains("Prefabs/Levels/Transport/Broken.json", error);
            Assert.Contains("expects true or false", error);
            Assert.Equal(before, w.Engine.AllObjects.Count);
            // The same broken file loaded through the store also gives null rather than an
            // exception, and leaves no objects either.
            Assert.Null(store.Instantiate("Prefabs/Levels/Transport/Broken"));
            Assert.Equal(before, w.Engine.AllObjects.Count);
        }
        finally { store.Root = old; Directory.Delete(dir, true); }
    }

    /// <summary>A resources folder of its own, with level files written by the test.</summary>
    private sealed class LevelFolder : IDisposable
    {
        private readonly ResourceStore store;
        private readonly string oldRoot;
        /// <summary>
        /// The random part of the name keeps tests that run at the same time out of each other's
        /// folders.
        /// </summary>
        public readonly string Dir = Path.Combine(Path.GetTempPath(), "penvale-levels-" + Guid.NewGuid().ToString("N"));
        /// <summary>
        /// One level below Dir, so a test can put a file outside the resources folder that is still
        /// deleted with Dir.
        /// </summary>
        public string Root => Path.Combine(Dir, "Resources");

        public LevelFolder(ResourceStore store)
        {
            this.store = store;
            oldRoot = store.Root;
            // Write does not create folders, so Transport has to exist before the first call.
            Directory.CreateDirectory(Path.Combine(Root, "Prefabs/Levels/Transport"));
            // From here until Dispose the store reads from this folder, so the shipped levels are
            // out of its reach.
            store.Root = Root;
        }

        /// <summary>
        /// The file goes into Transport, one of the folders searched for bare names, so tests can
        /// load it by name alone.
        /// </summary>
        public void Write(string name, string json) => File.WriteAllText(Path.Combine(Root, "Prefabs/Levels/Transport", name + ".json"), json);

        public void Dispose()
        {
            // Restored before the delete, so a folder that cannot be removed does not leave the
            // store pointing at it.
            store.Root = oldRoot;
            // A failed delete is ignored, since an exception thrown here would hide the test's own
            // failure.
            try { Directory.Delete(Dir, true); } catch { }
        }
    }

    /// <summary>
    /// Expected paths are joined with '|', "" means an empty list and null means refusal. Null and
    /// blank entries are skipped, and comments and a trailing comma are accepted, but one number
    /// among the paths refuses the whole list. "B" has no file here and so falls back to Samples.
    /// </summary>
    [Theory]
    [InlineData("[ \"Transport/A\", null, \"  \", // a comment\n \"B\", ]", "Prefabs/Levels/Transport/A|Prefabs/Levels/Samples/B")]
    [InlineData("null", "")]
    [InlineData("[]", "")]
    [InlineData("""{"levels":["A"]}""", null)]
    [InlineData("""["A", 3]""", null)]
    [InlineData("[\"A\"", null)]
    public void A_level_list_is_an_array_of_paths_and_anything_else_is_refused_with_an_error(string json, string? paths)
    {
        using var folder = new LevelFolder(w.Engine.Resources);
        File.WriteAllText(Path.Combine(folder.Root, "Prefabs/Levels/list.json"), json);
        // Capturing must start before ReadList, which reports a refusal in the log and not by
        // throwing.
        using var log = new Log.Capture();
        var list = LevelLoader.ReadList(w.Engine.Resources, "Prefabs/Levels/list");
        if (paths is null)
        {
            // A refused list and an empty one return the same value; only the log line tells them
            // apart.
            Assert.Empty(list);
            Assert.Contains(log.Lines, l => l.StartsWith("[LevelLoader] level list 'Prefabs/Levels/list' is not an array of paths", StringComparison.Ordinal));
        }
        else Assert.Equal(paths.Split('|', StringSplitOptions.RemoveEmptyEntries), list);
    }

    /// <summary>
    /// With $$ only doubled braces insert a value, so the JSON's single braces stay literal. The
    /// floor gives a level that fails on its template something of its own that could be left
    /// behind.
    /// </summary>
    private static string UsesLevel(string other) =>
        $$"""{"objects":[{"name":"Floor","box":[4,1]},{"template":"Prefabs/Levels/Transport/{{other}}"}]}""";

    [Theory]
    [InlineData("Self", "Self", "Prefabs/Levels/Transport/Self.json -> Prefabs/Levels/Transport/Self.json")]
    [InlineData("Ping", "Pong", "Prefabs/Levels/Transport/Ping.json -> Prefabs/Levels/Transport/Pong.json -> Prefabs/Levels/Transport/Ping.json")]
    public void A_level_that_uses_itself_through_templates_fails_naming_the_cycle(string first, string second, string cycle)
    {
        using var folder = new LevelFolder(w.Engine.Resources);
        folder.Write(first, UsesLevel(second));
        // In the Self row both names mean one file, which already refers to itself.
        if (second != first) folder.Write(second, UsesLevel(first));
        int before = w.Engine.AllObjects.Count;
        var result = LevelLoader.TryInstantiate(first, null, out var error);
        Assert.Null(result);
        Assert.Contains("uses itself as a template", error);
        // The message gives the whole chain and ends with the level that closes it, as in Ping ->
        // Pong -> Ping.
        Assert.Contains(cycle, error);
        w.Frames(1);
        Assert.Equal(before, w.Engine.AllObjects.Count);
    }

    [Fact]
    public void Templates_nest_a_few_levels_deep_and_no_deeper_than_the_cap()
    {
        using var folder = new LevelFolder(w.Engine.Resources);
        // One file more than the cap. With a cap of 3 there would be N0 to N3, each using the
        // next: starting at N1 loads three levels and fits, starting at N0 loads four and is
        // refused.
        int n = LevelLoader.MaxTemplateDepth + 1;
        for (int i = 0; i < n; i++)
            folder.Write("N" + i, i == n - 1 ? """{"objects":[{"name":"Leaf","box":[1,1]}]}""" : UsesLevel("N" + (i + 1)));
        var fits = LevelLoader.TryInstantiate("N1", null, out var none);
        Assert.Null(none);
        Assert.NotNull(fits!.GetComponentInChildren<BoxCollider>());
        SceneObject.DestroyImmediate(fits);
        Assert.Null(LevelLoader.TryInstantiate("N0", null, out var error));
        Assert.Contains($"nested more than {LevelLoader.MaxTemplateDepth} levels deep", error);
    }

    [Fact]
    public void A_level_beyond_the_element_or_size_cap_is_refused_before_it_is_built()
    {
        var store = w.Engine.Resources;
        string Boxes(int count) => "{\"objects\":[" + string.Join(",", Enumerable.Repeat("{\"box\":[1,1]}", count)) + "]}";
        // ParseText gets the text directly, so "big.json" is only a name for messages and no such
        // file is needed. The count is one above the cap, the smallest that must fail.
        var many = Assert.Throws<LevelLoadException>(() => LevelLoader.ParseText(Boxes(LevelLoader.MaxElements + 1), "big.json", store));
        Assert.Contains($"more than {LevelLoader.MaxElements} objects", many.Message);
        // All the points sit in a single object, so the cap on objects cannot be what refuses this
        // level.
        var points = "{\"objects\":[{\"points\":[" + string.Join(",", Enumerable.Repeat("[0,0]", LevelLoader.MaxPoints + 1)) + "]}]}";
        Assert.Contains($"more than {LevelLoader.MaxPoints} points", Assert.Throws<LevelLoadException>(() => LevelLoader.ParseText(points, "big.json", store)).Message);

        using var folder = new LevelFolder(store);
        // Valid JSON without objects, padded with spaces to 14 bytes over the limit, so nothing
        // but its size can be at fault.
        folder.Write("Huge", "{\"objects\":[]" + new string(' ', LevelLoader.MaxFileBytes) + "}");
        Assert.Null(LevelLoader.TryInstantiate("Huge", null, out var error));
        Assert.Contains($"larger than {LevelLoader.MaxFileBytes / (1024 * 1024)} MB", error);
    }

    /// <summary>
    /// The two devices deliver bytes without end, and opening a fifo for reading waits for a writer
    /// that never comes. The loader must refuse them before it starts to read.
    /// </summary>
    [Theory]
    [InlineData("/dev/zero")]
    [InlineData("/dev/urandom")]
    [InlineData("fifo")]
    public void A_level_file_that_is_a_device_or_a_fifo_is_refused_at_once(string target)
    {
        using var folder = new LevelFolder(w.Engine.Resources);
        string path = Path.Combine(folder.Root, "Prefabs/Levels/Transport/Endless.json");
        // The fifo is made at the level's path itself, while a device is reached through a
        // symbolic link there. Both need a Unix-like system with mkfifo.
        if (target == "fifo") { using var mk = System.Diagnostics.Process.Start("mkfifo", path)!; mk.WaitForExit(); }
        else File.CreateSymbolicLink(path, target);
        var store = w.Engine.Resources;
        // Read on a thread of its own, so a read that never ends fails the test by its time limit instead of hanging the run.
        Exception? thrown = null;
        // A background thread does not keep the process alive, so a read that hangs cannot stop
        // the test run from ending.
        var reader = new Thread(() => thrown = Record.Exception(() => LevelLoader.Parse(path, store))) { IsBackground = true };
        reader.Start();
        // Join also makes sure that the exception stored by the thread is visible to the checks
        // below.
        Assert.True(reader.Join(TimeSpan.FromSeconds(20)), "reading the level did not finish");
        var error = Assert.IsType<LevelLoadException>(thrown);
        Assert.Contains("Endless.json", error.Message);
        Assert.Contains("not a regular file", error.Message);
    }

    /// <summary>
    /// The last row, followed from Root, goes two folders down and three up. It ends in Dir, where
    /// Outside.json lies.
    /// </summary>
    [Theory]
    [InlineData("../Outside")]
    [InlineData("Transport/../../../Outside")]
    [InlineData("Prefabs/Levels/../../../Outside")]
    public void Level_paths_that_leave_the_resources_folder_are_refused(string level)
    {
        using var folder = new LevelFolder(w.Engine.Resources);
        // A level file beside the resources folder, reachable only through "..".
        File.WriteAllText(Path.Combine(folder.Dir, "Outside.json"), """{"objects":[]}""");
        Directory.CreateDirectory(Path.Combine(folder.Root, "Prefabs/Levels/Outside"));
        var store = w.Engine.Resources;
        var path = LevelLoader.ResolveLevelPath(level);
        Assert.Null(store.FindFile(path, ".json"));
        // Refusal comes back as null, as for any other level that cannot be loaded, and not as an
        // exception.
        Assert.Null(LevelLoader.TryInstantiate(level, null, out _));
        Assert.False(store.HasTemplate(path));
        Assert.Null(store.ReadText("../Outside"));
        // Path.Combine drops its first part when the second is absolute, so a full path could
        // leave the folder without any "..".
        Assert.Null(store.FindFile(Path.Combine(folder.Dir, "Outside"), ".json"));
        // The parent folder does hold entries, so an empty result means that listing it was
        // refused.
        Assert.Empty(store.ListFolder(".."));
    }
}
